namespace Ostrevane;

/// <summary>The kind of social link a player opened, for usage analytics.</summary>
public enum ESocialType { Website, Facebook, Twitter, Instagram, Youtube }

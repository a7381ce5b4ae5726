namespace Mindpaw.Engine;

/// <summary>If / IfNot test a bool or trigger; Greater, Less, Equals and NotEqual compare a number with the threshold.</summary>
public enum AnimatorConditionMode { If, IfNot, Greater, Less, Equals, NotEqual }

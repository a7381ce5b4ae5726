namespace Mindpaw.Engine.Timeline;

/// <summary>GameTime follows the time scale; UnscaledGameTime keeps playing while the game is paused.</summary>
public enum DirectorUpdateMode { GameTime, UnscaledGameTime }

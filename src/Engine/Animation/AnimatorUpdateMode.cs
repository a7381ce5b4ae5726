namespace Mindpaw.Engine;

/// <summary>Normal follows the game's time scale; UnscaledTime keeps animating while the game is paused.</summary>
public enum AnimatorUpdateMode { Normal, UnscaledTime }

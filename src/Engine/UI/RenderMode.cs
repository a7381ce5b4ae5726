namespace Mindpaw.Engine.UI;

/// <summary>How a canvas sits on the screen: over everything, or filling a camera's view.</summary>
public enum RenderMode { ScreenSpaceOverlay, ScreenSpaceCamera }

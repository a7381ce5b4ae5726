namespace Mindpaw.Engine;

/// <summary>What the blur covers: the whole screen, the interface, or the interface only.</summary>
public enum BlurRenderMode { FullScreen = 0, Interface = 1, InterfaceOnly = 2 }

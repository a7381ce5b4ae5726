/*
 * Window modes, of which Screen.SetResolution counts the first two as full screen.
 */
namespace Mindpaw.Engine;

public enum FullScreenMode { ExclusiveFullScreen, FullScreenWindow, MaximizedWindow, Windowed }

namespace Mindpaw.Engine;

/// <summary>The window's size and display settings. The window backend keeps it current; headless it is 1280x720.</summary>
public static class Screen
{
    internal static int _width = 1280, _height = 720;
    public static int width => _width;
    public static int height => _height;
    public static float dpi { get; internal set; } = 96f;
    public static bool fullScreen { get; set; }
    public static FullScreenMode fullScreenMode { get; set; } = FullScreenMode.Windowed;
    public static ScreenOrientation orientation { get; set; } = ScreenOrientation.LandscapeLeft;
    public static int sleepTimeout { get; set; } = SleepTimeout.SystemSetting;
    public static Resolution currentResolution { get; internal set; } = new(1920, 1080, 60);
    public static Resolution[] resolutions { get; internal set; } = [new(1280, 720, 60), new(1600, 900, 60), new(1920, 1080, 60)];
    public static Rect safeArea => new(0, 0, _width, _height);

    /// <summary>A resolution change asked of the window (applied by the backend).</summary>
    public static (int w, int h, bool full)? PendingResolution { get; internal set; }

    public static void SetResolution(int w, int h, bool full)
    {
        PendingResolution = (w, h, full);
        fullScreen = full;
    }

    public static void SetResolution(int w, int h, FullScreenMode mode) => SetResolution(w, h, mode is FullScreenMode.ExclusiveFullScreen or FullScreenMode.FullScreenWindow);

    /// <summary>Sets the size the game sees (the window backend and tests).</summary>
    public static void SetSize(int w, int h)
    {
        _width = Math.Max(1, w);
        _height = Math.Max(1, h);
    }

    internal static void Reset()
    {
        _width = 1280; _height = 720;
        fullScreen = false;
        PendingResolution = null;
        sleepTimeout = SleepTimeout.SystemSetting;
    }
}

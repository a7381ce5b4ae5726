namespace Mindpaw.Engine;

public enum FullScreenMode { ExclusiveFullScreen, FullScreenWindow, MaximizedWindow, Windowed }
public enum ScreenOrientation { Portrait = 1, PortraitUpsideDown = 2, LandscapeLeft = 3, LandscapeRight = 4, AutoRotation = 5 }

public static class SleepTimeout
{
    public const int NeverSleep = -1;
    public const int SystemSetting = -2;
}

public struct Resolution
{
    public int width, height;
    public double refreshRate;
    public Resolution(int w, int h, double hz = 60) { width = w; height = h; refreshRate = hz; }
    public override readonly string ToString() => $"{width} x {height} @ {refreshRate:0}Hz";
}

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

/// <summary>Named quality levels and vertical sync.</summary>
public static class QualitySettings
{
    public static string[] names { get; } = ["Low", "Medium", "High", "Ultra"];
    static int _level = 2;
    public static int GetQualityLevel() => _level;
    public static void SetQualityLevel(int index, bool applyExpensiveChanges = true) => _level = Math.Clamp(index, 0, names.Length - 1);
    public static int vSyncCount { get; set; } = 1;
    public static int antiAliasing { get; set; } = 0;
    public static float lodBias { get; set; } = 1f;
    internal static void Reset() { _level = 2; vSyncCount = 1; antiAliasing = 0; }
}

public enum DeviceType { Unknown, Handheld, Console, Desktop }

/// <summary>What the machine is.</summary>
public static class SystemInfo
{
    public static string deviceModel => Environment.OSVersion.Platform.ToString();
    public static string deviceName => Environment.MachineName;
    public static DeviceType deviceType => DeviceType.Desktop;
    public static string operatingSystem => System.Runtime.InteropServices.RuntimeInformation.OSDescription;
    public static int processorCount => Environment.ProcessorCount;
    public static int processorFrequency => 0;
    public static int systemMemorySize => (int)(GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024));
    public static int graphicsMemorySize { get; internal set; } = 1024;
    public static string graphicsDeviceName { get; internal set; } = "None";
    /// <summary>The window can draw cameras at a fraction of its size (<see cref="ScalableBufferManager"/>).</summary>
    public static bool supportsDynamicResolution { get; set; }
    public static bool supportsVibration => false;
    public static float batteryLevel => -1f;

    /// <summary>A stable identifier for this user on this machine (stored in the preferences).</summary>
    public static string deviceUniqueIdentifier
    {
        get
        {
            var id = PlayerPrefs.GetString("__device_id");
            if (id.Length == 0)
            {
                id = Guid.NewGuid().ToString("N");
                PlayerPrefs.SetString("__device_id", id);
            }
            return id;
        }
    }
}

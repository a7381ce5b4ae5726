namespace Ostrevane;

/// <summary>
/// The boot screen's loader. For now the part other code reads: its running flag, the storage permission, the
/// render size for the device class and the start-up progress reports; the scene hand-over is the splash scene's
/// pass-through.
/// </summary>
public class SplashScreenController : ScriptBehaviour
{
    /// <summary>True from the moment the splash wakes until it is destroyed.</summary>
    public static bool RUNNING;
    /// <summary>The save service reads and writes files only while this is true.</summary>
    public static bool HAS_STORAGE_PERMISSIONS = true;
    /// <summary>The render size chosen for the device class.</summary>
    public static int WIDTH, HEIGHT;

    public float gameManagerLoadPregress;
    public float screneControllerLoadProgress;

    static SplashScreenController()
    {
        EngineSystems.OnReset(nameof(SplashScreenController), () =>
        {
            RUNNING = false;
            HAS_STORAGE_PERMISSIONS = true;
            WIDTH = HEIGHT = 0;
        });
    }

    public static void ReportGameManagerLoadProgress(float newValue)
    {
        if (Singleton<SplashScreenController>.Instance is { } splash) splash.gameManagerLoadPregress = newValue;
    }

    public static void ReportSceneControllerLoadProgress(float newValue)
    {
        if (Singleton<SplashScreenController>.Instance is { } splash) splash.screneControllerLoadProgress = newValue;
    }

    protected override void Awake()
    {
        Singleton<SplashScreenController>.Set(this);
        RUNNING = true;
    }

    protected override void Start() => InitDeviceSettings();

    protected override void OnDestroy() => RUNNING = false;

    /// <summary>The short sides (screen, render) for a device: low 500/380, middle 650/512, high 900/720.</summary>
    public static (int screen, int render) DeviceClass(int cores, int mhz, int graphicsMb, int systemMb)
    {
        bool middle = mhz > 1200 && graphicsMb > 3000 && systemMb > 3000;
        bool high = cores >= 4 && mhz > 1700 && graphicsMb > 4000 && systemMb > 4000;
        return high ? (900, 720) : middle ? (650, 512) : (500, 380);
    }

    /// <summary>
    /// Logs the device and fills <see cref="WIDTH"/> and <see cref="HEIGHT"/> with the size its class asks for (the
    /// render size without dynamic resolution, the screen size with it). The desktop window keeps the size the
    /// settings give it: nothing is resized here.
    /// </summary>
    public static void InitDeviceSettings()
    {
        int cores = SystemInfo.processorCount, mhz = SystemInfo.processorFrequency, vram = SystemInfo.graphicsMemorySize, ram = SystemInfo.systemMemorySize;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "{0} @ {1} :: VRAM:{2} :: RAM:{3}", cores, mhz, vram, ram));
        var (screen, render) = DeviceClass(cores, mhz, vram, ram);
        ScreenResolutionHelper.GetScreenResolutionAtTargetRes(screen, out WIDTH, out HEIGHT, false, false);
        if (!Performance.PerformanceManager.SupportsDynamicResolution())
            ScreenResolutionHelper.GetScreenResolutionAtTargetRes(render, out WIDTH, out HEIGHT, false, false);
    }
}

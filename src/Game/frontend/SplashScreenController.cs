namespace Ostrevane;

/// <summary>
/// The boot screen. For now only the part other code reads: its running flag, the storage permission,
/// the render size and the start-up progress reports; the screen itself comes later.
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

    protected override void OnDestroy() => RUNNING = false;
}

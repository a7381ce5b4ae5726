namespace Ostrevane.Performance;

/// <summary>
/// The device's performance state: its default screen resolution, whether it can render at an adaptive resolution,
/// the display metrics (Android only; 0 elsewhere) and the player's frame-rate cap, and the link from the settings
/// screen to the first-version dynamic-resolution component.
/// </summary>
public sealed class PerformanceManager
{
    static PerformanceManager? _instance;

    static PerformanceManager() => EngineSystems.OnReset(nameof(PerformanceManager), ResetStatics);

    public static PerformanceManager Instance => _instance ??= new PerformanceManager();

    /// <summary>The frame-rate cap the settings write (0: unlimited).</summary>
    public static int TargetFrameRate = 60;

    public static float Density, ScaledDensity, XDPI, YDPI;
    public static int DensityDPI, HeightPixels, WidthPixels;

    public Resolution DefaultResolution;
    public bool PlatformAndGraphicsDeviceSupportAdaptiveResolution;

    DynamicResolutionController? dynamicResolutionController;

    PerformanceManager()
    {
        DefaultResolution = Screen.currentResolution;
        PlatformAndGraphicsDeviceSupportAdaptiveResolution = SupportsDynamicResolution();
        // the display metrics come from Android's display; this platform has none, so they stay 0
        TargetFrameRate = 60;
    }

    /// <summary>True when the graphics device can render the scene at a fraction of the screen and scale it up.</summary>
    public static bool SupportsDynamicResolution() => SystemInfo.supportsDynamicResolution;

    /// <summary>The registered first-version controller while it lives, else the first one in the loaded scenes.</summary>
    public DynamicResolutionController? DynamicResolutionController
    {
        get
        {
            if (!dynamicResolutionController) dynamicResolutionController = EngineObject.FindFirstObjectByType<DynamicResolutionController>();
            return dynamicResolutionController.OrNull();
        }
    }

    internal void Register(DynamicResolutionController controller) => dynamicResolutionController = controller;

    public void ActivateAdaptivePerformance() { }
    public void DeactivateAdaptivePerformance() { }

    internal static void ResetStatics()
    {
        _instance = null;
        TargetFrameRate = 60;
        Density = ScaledDensity = XDPI = YDPI = 0f;
        DensityDPI = HeightPixels = WidthPixels = 0;
    }
}

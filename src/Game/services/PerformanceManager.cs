namespace Ostrevane.Performance;

/// <summary>Performance services; here only the device's default screen resolution.</summary>
public sealed class PerformanceManager
{
    static PerformanceManager? _instance;

    public static PerformanceManager Instance => _instance ??= new PerformanceManager();

    public Resolution DefaultResolution = Screen.currentResolution;

    internal static void ResetStatics() => _instance = null;
}

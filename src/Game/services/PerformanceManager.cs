namespace Ostrevane.Performance;

/// <summary>Performance services; here only the device's default screen resolution.</summary>
public sealed class PerformanceManager
{
    static PerformanceManager? _instance;

    static PerformanceManager() => EngineSystems.OnReset(nameof(PerformanceManager), () => _instance = null);

    public static PerformanceManager Instance => _instance ??= new PerformanceManager();

    public Resolution DefaultResolution = Screen.currentResolution;
}

namespace Ostrevane;

/// <summary>The vibration facade: stops the controller's motors; vibrating is for the callers that need it.</summary>
public sealed class HapticsManager
{
    static HapticsManager? _instance;

    static HapticsManager() => EngineSystems.OnReset(nameof(HapticsManager), () => _instance = null);

    public static HapticsManager Instance => _instance ??= new HapticsManager();

    /// <summary>Times <see cref="Disable"/> ran, for the settings and tests to see.</summary>
    public int DisableCount { get; private set; }

    public void Disable()
    {
        DisableCount++;
        Input.Player(0).StopVibration();
    }
}

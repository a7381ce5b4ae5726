namespace Corvella;

/// <summary>
/// The vibration facade: drives both motors of the last used gamepad, scaled by the settings' intensity and
/// silent while vibration is switched off. <see cref="Level"/> is the strength last asked for (0 when stopped).
/// </summary>
public sealed class HapticsManager
{
    static HapticsManager? _instance;
    static HapticsManager() => EngineSystems.OnReset(nameof(HapticsManager), () => _instance = null);

    /// <summary>The kept facade, made on first use.</summary>
    public static HapticsManager Instance => _instance ??= new HapticsManager();

    /// <summary>Creates and keeps the facade.</summary>
    public static void Init() => _instance ??= new HapticsManager();

    public float Level { get; private set; }
    /// <summary>How often every vibration was stopped.</summary>
    public int DisableCount { get; private set; }

    /// <summary>Vibrates at <paramref name="value"/>; a positive <paramref name="terminationDuration"/> stops it after that many seconds.</summary>
    public void Set(float value, bool overrideIfSmaller, float terminationDuration)
    {
        if (GameManager.Instance?.SettingsSaveData is { enableVibration: false }) return;
        float scale = GameManager.Instance?.settings?.gamepadVibrationIntensity ?? 1f;
        float level = scale * value;
        if (Input.lastActiveJoystick is { } pad)
        {
            for (int motor = 0; motor < 2; motor++)
            {
                if (!overrideIfSmaller && pad.GetVibration(motor) > level) break;
                pad.SetVibration(motor, level);
            }
        }
        Level = level;
        if (terminationDuration > 0f) Routines.Run(StopAfter(terminationDuration));
    }

    IEnumerator StopAfter(float seconds)
    {
        yield return Wait.Seconds(seconds);
        Disable();
    }

    /// <summary>Stops every vibration.</summary>
    public void Disable()
    {
        Input.Player(0).StopVibration();
        Level = 0f;
        DisableCount++;
    }
}

namespace Corvella;

/// <summary>
/// The one vibration facade: the motors of the gamepad in use, or a pulse of the phone's vibrator when touch is the
/// primary input. The player's vibration setting switches both off; the settings' gamepad intensity scales the motors.
/// </summary>
public class HapticsManager
{
    /// <summary>Length of one phone pulse in milliseconds.</summary>
    public const int PhonePulseMilliseconds = 20;

    static HapticsManager? _instance;

    static HapticsManager() => EngineSystems.OnReset(nameof(HapticsManager), () =>
    {
        _instance = null;
        LastPhoneAmplitude = 0;
    });

    /// <summary>Amplitude (40-255) of the phone pulse last asked for, 0 after a stop; this build has no phone vibrator to send it to.</summary>
    public static int LastPhoneAmplitude { get; private set; }

    /// <summary>The kept facade, made on first use.</summary>
    public static HapticsManager Instance => _instance ??= new HapticsManager();

    public static void Init() => _instance ??= new HapticsManager();

    /// <summary>The strength last asked for, scaled by the settings' intensity; 0 once stopped.</summary>
    public float Level { get; private set; }
    /// <summary>How often <see cref="Disable"/> stopped every vibration.</summary>
    public int DisableCount { get; private set; }

    static bool VibrationOn => GameManager.Instance is not { } game || game.SettingsSaveData.enableVibration;

    public void Set(float value, bool overrideIfSmaller, float terminationDuration)
    {
        if (!VibrationOn) return;
        float intensity = (GameManager.Instance?.settings.OrNull()?.gamepadVibrationIntensity ?? 1f) * value;
        Level = Math.Max(0f, intensity);
        if (terminationDuration > 0f) Routines.Run(ForgetLevelAfter(terminationDuration));
        var input = ControllerManager.Instance;
        if (input is not { CurrentPrimaryInputMethodIsController: true })
        {
            // zero or less is a stop, not the weakest pulse
            if (value <= 0f) { LastPhoneAmplitude = 0; return; }
            int amplitude = Math.Clamp(Mathx.RoundToInt(value * 160f), 40, 255);
            LastPhoneAmplitude = amplitude;
            return;
        }
        if (input.LastPlayedController is not Joystick { supportsVibration: true } pad) return;
        for (int motor = 0; motor < pad.vibrationMotorCount; motor++)
        {
            if (!overrideIfSmaller && pad.GetVibration(motor) > intensity) break;
            pad.SetVibration(motor, intensity);
        }
        if (terminationDuration > 0f) Routines.Run(StopAfter(pad, terminationDuration));
    }

    static IEnumerator StopAfter(Joystick pad, float seconds)
    {
        yield return Wait.Seconds(seconds);
        for (int motor = 0; motor < pad.vibrationMotorCount; motor++) pad.SetVibration(motor, 0f);
    }

    IEnumerator ForgetLevelAfter(float seconds)
    {
        yield return Wait.Seconds(seconds);
        Level = 0f;
    }

    /// <summary>Stops every vibration.</summary>
    public void Disable()
    {
        Level = 0f;
        (ControllerManager.Instance?.player ?? Input.Player(0)).StopVibration();
        LastPhoneAmplitude = 0;
        DisableCount++;
    }
}

namespace Ostrevane.SaveSystem;

/// <summary>The settings record ("Settings").</summary>
[Serializable]
public class SettingsSaveData : SaveData
{
    public bool firstPass = true;
    public int qualityLevel = 1;
    public string? screenResolution;
    public string? originalScreenResolution;
    public bool vsync = true;
    public bool fullscreen;
    public bool showFPS;
    public int maxFPS;
    public bool dynamicResolutionToggle = true;
    public bool adaptiveQuality = true;
    /// <summary>A <c>Languages</c> name; null or empty lets the system language decide.</summary>
    public string? language;
    public bool subtitles = true;
    public bool assistMode;
    public bool previewRobotMovement = true;
    /// <summary>0 left, 1 right.</summary>
    public int dominantHand = 1;
    public bool enableVibration = true;
    public int speakerConfiguration;
    public float masterVolume = 1f;
    public float backgroundVolume = 1f;
    public float voiceOverVolume = 1f;
    public float sfxVolume = 1f;
    public bool allowUsageData;
    public int subtitleSize = 1;
    public int subtitleColour;
    public int colourBlindMode;

    /// <summary>The frame rates of the <see cref="maxFPS"/> options; 0 is no cap.</summary>
    public static readonly int[] FrameRateOptions = [0, 30, 60, 120, 144];

    /// <summary>The frame-rate cap the player chose: 0 for none (also for an option out of range).</summary>
    public int FrameRateCap => maxFPS >= 0 && maxFPS < FrameRateOptions.Length ? FrameRateOptions[maxFPS] : 0;
}

using CV;
using Ostrevane.SaveSystem;

namespace Corvella.UI;

/// <summary>
/// Puts one setting into effect in the running game. The settings screen calls these on each change; the game
/// manager applies the whole record through <see cref="ApplyRecord"/> every time the settings record loads.
/// </summary>
internal static class SettingsEffects
{
    public const string MasterBus = "Bus:/Master", SfxBus = "Bus:/Master/SFXMaster", MusicBus = "Bus:/Master/MasterMusic", VoBus = "Bus:/Master/VOMaster";
    public const int MenuScene = 2;

    public static void SetVolume(string busPath, float volume)
    {
        var bus = AudioSystem.GetBus(busPath);
        if (bus.IsValid) bus.SetVolume(volume);
    }

    /// <summary>"{0}%" of the rounded percentage, halves to even.</summary>
    public static string VolumeLabel(float volume) => string.Format(CultureInfo.InvariantCulture, "{0}%", Mathx.RoundToInt(volume * 100f));

    /// <summary>Moves a dealt hand to the side with its flip; an undealt one just takes the side in both layouts.</summary>
    public static void SetHand(int side)
    {
        var hand = CardManager.Instance;
        if (hand is null || side is < 0 or > 1) return;
        if (hand.spawned)
        {
            if ((int)hand.GetHandMode != side) hand.FlipHandMode(side);
            return;
        }
        foreach (var layout in new[] { hand.cardSpawnHelperLandscape, hand.cardSpawnHelperPortrait, hand.CardSpawnHelper })
            layout.OrNull()?.ToggleHandMode(side);
        hand.CacheScaleTransforms();
    }

    public static void SetQuality(int level) => QualitySettings.SetQualityLevel(level);

    /// <summary>The cap the frame-rate step reads; 0 is none.</summary>
    public static void SetFrameRateCap(int cap)
    {
        // made first, so its own first-use default cannot overwrite the choice later
        _ = Ostrevane.Performance.PerformanceManager.Instance;
        Ostrevane.Performance.PerformanceManager.TargetFrameRate = cap;
    }

    public static void SetColourBlind(int mode, GameObject? menuCamera)
    {
        if (SceneController.Instance?.CurrentScene == MenuScene && menuCamera.Alive())
        {
            if (menuCamera.GetComponent<ColorBlindFilter>() is { } filter) filter.mode = mode;
        }
        else GameManager.Instance?.ChangeColourBlind(mode);
    }

    public static void SetSubtitlesShown(bool shown)
    {
        if (LocalizationManager.Instance?.subtitleTracks.FirstOrDefault(b => b && b.targetOrientation == OrientationController.CurrentOrientation) is { } line)
            line.gameObject.SetActive(shown);
    }

    /// <summary>A stored language name in effect; none or an unknown name leaves the language as it is.</summary>
    public static void SetLanguage(string? name)
    {
        if (LocalizationManager.Instance is { } manager && !string.IsNullOrEmpty(name) && Enum.TryParse<Languages>(name, true, out var language)
            && manager.currentLanguage != language)
            manager.SetLanguage(language);
    }

    public static void SetVibration(bool on)
    {
        if (!on) HapticsManager.Instance.Disable();
    }

    /// <summary>Every setting of the record that the running game holds outside it, in effect at once.</summary>
    public static void ApplyRecord(SettingsSaveData record, GameObject? menuCamera = null)
    {
        SetLanguage(record.language);
        SetVolume(MasterBus, record.masterVolume);
        SetVolume(MusicBus, record.backgroundVolume);
        SetVolume(VoBus, record.voiceOverVolume);
        SetVolume(SfxBus, record.sfxVolume);
        SetHand(record.dominantHand);
        SetQuality(record.qualityLevel);
        SetFrameRateCap(record.FrameRateCap);
        SetVibration(record.enableVibration);
        SetSubtitlesShown(record.subtitles);
        SetColourBlind(record.colourBlindMode, menuCamera);
        Log.Info(string.Format(CultureInfo.InvariantCulture,
            "Settings applied: language {0}, volumes {1}/{2}/{3}/{4}, hand {5}, quality {6}, frame-rate cap {7}, subtitles {8} size {9} colour {10}, colour-blind {11}, vibration {12}",
            string.IsNullOrEmpty(record.language) ? "(system)" : record.language, VolumeLabel(record.masterVolume), VolumeLabel(record.backgroundVolume),
            VolumeLabel(record.voiceOverVolume), VolumeLabel(record.sfxVolume), record.dominantHand == 0 ? "left" : "right", record.qualityLevel,
            record.FrameRateCap == 0 ? "none" : record.FrameRateCap.ToString(CultureInfo.InvariantCulture), record.subtitles ? "on" : "off",
            record.subtitleSize, record.subtitleColour, record.colourBlindMode, record.enableVibration ? "on" : "off"));
    }
}

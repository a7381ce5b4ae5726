/*
 * Drives the settings screen through its own controls and checks three places a change must reach:
 * the settings record in memory, the system it steers (audio buses, haptics, quality level, frame
 * rate, language) and the JSON file under SAVES. Tests first call SettingsFixture.Managers for the
 * running managers and then usually open the screen with SettingsFixture.Screen. That order
 * matters, because opening the screen already acts on the record: a first run applies defaults and
 * saves. Record reads the live object while Stored reads the disk, so file checks after a close
 * are polled with WaitFor.
 */
using Corvella.CardSystem;
using Corvella.UI;
using CV;
using Mindpaw.Engine;
using Mindpaw.Engine.Audio;
using Ostrevane;
using Ostrevane.Performance;
using Ostrevane.SaveSystem;

namespace Game.Tests.frontend;

public class SettingsTests : GameTest
{
    /// <summary>The settings record as the file holds it now; null while it is missing or being written.</summary>
    SettingsSaveData? Stored()
    {
        // Reads the disk on each call so that WaitFor can poll it. IOException covers a missing
        // file or folder as well as one the writer holds open, and JsonException covers
        // half-written text; any other exception passes through and fails the test.
        try { return SaveJson.FromJson<SettingsSaveData>(File.ReadAllText(Path.Combine(DataDir, "SAVES", GameManager.SettingsDataFile + ".dat"))); }
        catch (Exception e) when (e is IOException or System.Text.Json.JsonException) { return null; }
    }

    /// <summary>
    /// Looked up on each use instead of being kept, because a test may restart the engine or put a
    /// new SettingsSaveData in the manager, and a kept reference would go on reading the old
    /// object.
    /// </summary>
    static SettingsSaveData Record => GameManager.Instance!.SettingsSaveData;

    /// <summary>
    /// Reads the mode from the component on the card camera, so it shows what was applied and not
    /// merely what the record holds.
    /// </summary>
    static int Filter(GameManager gm) => gm.cardCamera!.GetComponent<ColorBlindFilter>()!.mode;

    [Fact]
    public void Each_change_lands_in_the_record_takes_effect_is_saved_at_close_and_applies_again_at_the_next_start()
    {
        var core = SettingsFixture.Managers();
        var m = SettingsFixture.Screen();
        var gm = core.Game;
        // Rows are delegates, so nothing is evaluated until the loop reaches it. They run in order
        // on one screen and add up: the last value of each control is what the save and restart
        // checks expect, so the cap rows have to end on 30. The volumes 0.375 and 0.125 are exact
        // binary fractions, which makes comparing floats with == dependable; 0.375 is 37.5 percent
        // and the label rounds it to 38%. The subtitles row has no effect check here, and its last
        // delegate just returns true.
        var cases = new (string name, Action change, Func<bool> stored, Func<bool> effect)[]
        {
            ("language", () => m.languagePicker!.value = 1, () => Record.language == "Italian",
                () => LocalizationManager.Instance!.DefaultLocalizedValue("HUD", "Loading") == "Caricamento"),
            ("subtitles", () => m.subtitleToggle!.isOn = false, () => !Record.subtitles, () => true),
            ("size", () => m.subtitleSize!.value = 2, () => Record.subtitleSize == 2, () => m.testSubSize!.fontSize == 28),
            ("colour", () => m.subtitleColour!.value = 4, () => Record.subtitleColour == 4,
                () => m.testSubColour!.color == new Color(1f, 0.55f, 0f, 1f) && m.pickerColourImage!.color == m.testSubColour.color),
            ("colour-blind", () => m.colourBlindMode!.value = 2, () => Record.colourBlindMode == 2, () => Filter(gm) == 2),
            ("master", () => m.masterVolumeSlider!.value = 0.375f, () => Record.masterVolume == 0.375f,
                () => m.masterVolumeLabel!.text == "38%" && SettingsFixture.Bus("Bus:/Master") == 0.375f),
            ("music", () => m.backgroundVolumeSlider!.value = 0.125f, () => Record.backgroundVolume == 0.125f, () => SettingsFixture.Bus("Bus:/Master/MasterMusic") == 0.125f),
            ("hand", () => m.dominantHandPicker!.value = 0, () => Record.dominantHand == 0, () => core.Hand.GetHandMode == CardSpawnHelper.EHandMode.StackLeft),
            ("rumble", () => m.rumbleToggle!.isOn = false, () => !Record.enableVibration, () => HapticsManager.Instance.DisableCount > 0),
            ("quality", () => m.qualityPicker!.value = 3, () => Record.qualityLevel == 3, () => QualitySettings.GetQualityLevel() == 3),
            ("cap 144", () => m.maxFpsDropdown!.value = 4, () => Record.FrameRateCap == 144, () => PerformanceManager.TargetFrameRate == 144),
            ("cap none", () => m.maxFpsDropdown!.value = 0, () => Record.maxFPS == 0 && Record.FrameRateCap == 0, () => PerformanceManager.TargetFrameRate == 0),
            ("cap 30", () => m.maxFpsDropdown!.value = 1, () => Record.FrameRateCap == 30, () => PerformanceManager.TargetFrameRate == 30),
        };
        // No Frame call stands between a change and its checks, so a handler that put its work off
        // to a later frame would fail. The row's name goes into the message because all rows share
        // these two asserts.
        foreach (var c in cases)
        {
            c.change();
            Assert.True(c.stored(), c.name + ": record");
            Assert.True(c.effect(), c.name + ": effect");
        }

        // Deactivating the screen's object is how a test closes it, and the write is then awaited.
        // maxFPS holds the dropdown index, not the rate: the last row leaves 1 there, which
        // FrameRateCap turns into 30.
        m.gameObject.SetActive(false);
        Assert.True(WaitFor(() => Stored() is { language: "Italian", maxFPS: 1 }));

        // the first start logged its load too: wait for the restart's own
        Logged.Clear();
        // The path is set again after the reset and before the managers start, so that their load
        // finds the file just written. core is reassigned because the old managers belong to the
        // engine run that was reset.
        EngineRuntime.Reset();
        Application.persistentDataPath = DataDir;
        core = SettingsFixture.Managers();
        Assert.True(WaitFor(() => Logged.Contains("Loaded User Settings")));
        // No settings screen is opened after the restart, so the values below were applied by
        // start-up from the file and not by the screen's controls.
        Assert.Equal(Languages.Italian, LocalizationManager.Instance!.currentLanguage);
        Assert.Equal((0.375f, 0.125f), (SettingsFixture.Bus("Bus:/Master"), SettingsFixture.Bus("Bus:/Master/MasterMusic")));
        Assert.Equal(CardSpawnHelper.EHandMode.StackLeft, core.Hand.GetHandMode);
        Assert.Equal(3, QualitySettings.GetQualityLevel());
        Assert.Equal(2, Filter(core.Game));
        Assert.Equal((30, 30), (core.Game.SettingsSaveData.FrameRateCap, PerformanceManager.TargetFrameRate));
        Assert.False(core.Game.SettingsSaveData.subtitles);
    }

    [Theory]
    [InlineData(SimpleOrientation.Landscape, new[] { 20, 24, 28 })]
    [InlineData(SimpleOrientation.Portrait, new[] { 30, 34, 38 })]
    public void The_sample_line_previews_the_size_table_of_the_orientation(SimpleOrientation orientation, int[] sizes)
    {
        SettingsFixture.Managers(orientation);
        var m = SettingsFixture.Screen();
        // The position in sizes is also the picker index: index 2 gives 28 in landscape and 38 in
        // portrait.
        for (int i = 0; i < sizes.Length; i++)
        {
            m.subtitleSize!.value = i;
            Assert.Equal(sizes[i], m.testSubSize!.fontSize);
        }
    }

    [Fact]
    public void A_fresh_install_clears_the_first_pass_saves_at_once_and_applies_the_defaults()
    {
        var core = SettingsFixture.Managers();
        // Moves the quality level off its default of 1, so that finding 1 further down proves that
        // opening the screen applied the defaults.
        QualitySettings.SetQualityLevel(3);
        Assert.True(core.Game.SettingsSaveData.firstPass);

        SettingsFixture.Screen();

        Assert.False(core.Game.SettingsSaveData.firstPass);
        // The screen is still open here, so this write comes from the first pass itself and not
        // from a close.
        Assert.True(WaitFor(() => Stored() is { firstPass: false }));
        Assert.Equal(1, QualitySettings.GetQualityLevel());
        foreach (var bus in new[] { "Bus:/Master", "Bus:/Master/SFXMaster", "Bus:/Master/MasterMusic", "Bus:/Master/VOMaster" })
            Assert.Equal(1f, SettingsFixture.Bus(bus));
        // Index 0 of the frame-rate choice means no cap, which the performance manager shows as a
        // target of 0.
        Assert.Equal((0, 0), (core.Game.SettingsSaveData.FrameRateCap, PerformanceManager.TargetFrameRate));
    }

    [Fact]
    public void Reset_settings_applies_and_shows_the_defaults_and_writes_them_at_the_next_close()
    {
        var core = SettingsFixture.Managers();
        var m = SettingsFixture.Screen();
        // Six settings are moved off their defaults so that the reset has something to undo in
        // each; the language goes to German and the cap to 30.
        m.languagePicker!.value = 3;
        m.masterVolumeSlider!.value = 0.4f;
        m.dominantHandPicker!.value = 0;
        m.qualityPicker!.value = 3;
        m.maxFpsDropdown!.value = 1;
        m.colourBlindMode!.value = 2;

        m.ResetSettings();

        // Fetched after ResetSettings, so the checks hold whether the reset edits the record or
        // replaces it.
        var r = core.Game.SettingsSaveData;
        // The default language is held as null rather than as a name, yet the running language is
        // English and the picker shows index 0. The hand and quality defaults are index 1, not 0.
        Assert.Equal((null, 1f, 1, 1, 0, 0), (r.language, r.masterVolume, r.dominantHand, r.qualityLevel, r.maxFPS, r.colourBlindMode));
        Assert.Equal(Languages.English, LocalizationManager.Instance!.currentLanguage);
        Assert.Equal(1f, SettingsFixture.Bus("Bus:/Master"));
        Assert.Equal(CardSpawnHelper.EHandMode.StackRight, core.Hand.GetHandMode);
        Assert.Equal((1, 0), (QualitySettings.GetQualityLevel(), PerformanceManager.TargetFrameRate));
        Assert.Equal(0, Filter(core.Game));
        // The controls must follow the record back, or the screen would show values that are no
        // longer in force.
        Assert.Equal((0, 1f, 1, 1, 0), (m.languagePicker.value, m.masterVolumeSlider.value, m.dominantHandPicker.value, m.qualityPicker.value, m.maxFpsDropdown.value));
        Assert.Equal("100%", m.masterVolumeLabel!.text);

        m.gameObject.SetActive(false);
        // Null and empty language are both accepted, so the check does not depend on how the file
        // writes an unset one.
        Assert.True(WaitFor(() => Stored() is { masterVolume: 1f, firstPass: false } s && string.IsNullOrEmpty(s.language)));
    }

    [Fact]
    public void Closing_the_window_with_the_settings_open_keeps_the_changes()
    {
        var core = SettingsFixture.Managers();
        var m = SettingsFixture.Screen();
        m.masterVolumeSlider!.value = 0.4f;
        m.languagePicker!.value = 3;

        // Quitting is announced while the screen is still active, so no close has saved anything.
        // The file is then read once without WaitFor, which means the write must be finished by
        // the time NotifyQuit returns.
        EngineRuntime.NotifyQuit();

        var stored = Stored()!;
        Assert.Equal((0.4f, "German"), (stored.masterVolume, stored.language));
    }

    [Fact]
    public void Assist_mode_is_stored_in_the_menu_and_in_a_level_only_switching_a_running_guide_off_is()
    {
        var core = SettingsFixture.Managers();
        var guide = new GameObject("Guide").AddComponent<GameGuide>();
        // The pause object is switched off before PauseMenu is added, so the menu starts closed
        // and is opened only for the level half of the test.
        var pause = new GameObject("Pause");
        pause.SetActive(false);
        pause.AddComponent<PauseMenu>();
        // Scene index 2 plays the menu and 5 a level; the same toggle behaves differently
        // depending on it. In the menu both directions go straight to the record.
        core.Scenes.currentScene = 2;
        var m = SettingsFixture.Screen();

        m.assistModeToggle!.isOn = true;
        Assert.True(Record.assistMode);
        m.assistModeToggle.isOn = false;
        Assert.False(Record.assistMode);

        core.Scenes.currentScene = 5;
        pause.SetActive(true);
        // In a level, switching on leaves the record false. It raises the guide's prompt and
        // closes the pause menu instead.
        m.assistModeToggle.isOn = true;
        Assert.False(Record.assistMode);
        Assert.True(guide.promptActive);
        Assert.False(pause.activeSelf);

        // A running guide is set up by hand, since the switch above only raised the prompt.
        // Switching off must then clear the record and the guide alike: the || inside Assert.False
        // demands that both are false.
        Record.assistMode = true;
        guide.isActive = guide.guideActuallyActive = true;
        m.assistModeToggle.isOn = false;
        Assert.False(Record.assistMode || GameGuide.IsActive);
    }

    [Fact]
    public void The_desktop_display_rows_stay_hidden_and_in_landscape_so_do_adaptive_quality_and_dynamic_resolution()
    {
        SettingsFixture.Managers();
        var m = SettingsFixture.Screen();
        // Runs the refresh directly, so the rows are judged after a refresh as well as after
        // opening.
        m.SetCurrentGraphicsValues();
        foreach (var hidden in new Mindpaw.Engine.Component?[] { m.fullscreenToggle, m.screenResolutionDropdown, m.vsyncToggle, m.adaptiveQuality, m.dynamicResolutionToggle })
            Assert.False(SettingsFixture.RowShown(hidden), hidden!.name);
        Assert.True(SettingsFixture.RowShown(m.qualityPicker) && SettingsFixture.RowShown(m.maxFpsDropdown));
    }

    [Fact]
    public void In_portrait_adaptive_quality_hides_the_quality_and_frame_rate_rows_until_it_is_switched_off()
    {
        SettingsFixture.Managers(SimpleOrientation.Portrait);
        // Set before the screen opens. With firstPass still true, opening would apply the
        // defaults, which could undo the adaptive quality chosen on the next line.
        Record.firstPass = false;
        Record.adaptiveQuality = true;
        var m = SettingsFixture.Screen();
        Assert.True(SettingsFixture.RowShown(m.adaptiveQuality));
        Assert.False(SettingsFixture.RowShown(m.qualityPicker) || SettingsFixture.RowShown(m.maxFpsDropdown) || SettingsFixture.RowShown(m.dynamicResolutionToggle));

        m.adaptiveQuality!.isOn = false;
        Assert.True(SettingsFixture.RowShown(m.qualityPicker) && SettingsFixture.RowShown(m.maxFpsDropdown));
        // The dynamic resolution row stays hidden with adaptive quality off as well, because this
        // test sets up no device support for it.
        Assert.False(SettingsFixture.RowShown(m.dynamicResolutionToggle));
        Assert.False(Record.adaptiveQuality);
    }

    [Fact]
    public void A_language_change_relabels_the_hand_size_and_colour_blind_pickers_but_not_the_language_names()
    {
        SettingsFixture.Managers();
        var m = SettingsFixture.Screen();
        // Index 1 is the right hand. It is chosen before the language change to show that
        // rebuilding the labels keeps the selected index.
        m.dominantHandPicker!.value = 1;
        m.languagePicker!.value = 3;
        // Each language is listed under its own name, so this list must read the same in every
        // language. The expected hand label is looked up after the switch and is therefore the
        // German word.
        Assert.Equal(["English", "Italiano", "Español", "Deutsch", "Français", "Português (Brasil)"], m.languagePicker.options);
        Assert.Equal(LocalizationManager.Instance!.DefaultLocalizedValue("Menu", "Right"), m.dominantHandPicker.options[1]);
        Assert.Equal(1, m.dominantHandPicker.value);

        // The same screen object is closed and opened again; filling the pickers anew must neither
        // reset the choice to 0 nor change the running language.
        m.gameObject.SetActive(false);
        SettingsFixture.Open(m);
        Assert.Equal(3, m.languagePicker.value);
        Assert.Equal(Languages.German, LocalizationManager.Instance.currentLanguage);
    }

    [Fact]
    public void Subtitles_off_hides_the_line_of_the_orientation_and_an_orientation_change_keeps_it_hidden()
    {
        SettingsFixture.Managers();
        var line = new GameObject("Subtitle line").AddComponent<SubtitleTrackBinder>();
        line.targetOrientation = SimpleOrientation.Landscape;
        // Lets the new binder start up before the screen and its toggle come into play.
        Frame(2);
        var m = SettingsFixture.Screen();

        m.subtitleToggle!.isOn = false;
        Assert.False(line.gameObject.activeSelf);
        // Announces the line's own orientation, the case in which it would be shown, so staying
        // inactive proves that the subtitle setting wins.
        LocalizationManager.Instance!.OnOrientationChanged(SimpleOrientation.Landscape);
        Assert.False(line.gameObject.activeSelf);

        m.subtitleToggle.isOn = true;
        Assert.True(line.gameObject.activeSelf);
    }

    [Fact]
    public void The_usage_gate_follows_the_record_at_once()
    {
        SettingsFixture.Managers();
        Assert.False(AnalyticsManager.UsageAllowed);
        Record.allowUsageData = true;
        Assert.True(AnalyticsManager.UsageAllowed);
        // Swapping in a fresh record, whose allowUsageData is false, shuts the gate again. That
        // shows the gate reads through the manager and keeps no copy of the old answer.
        GameManager.Instance!.SettingsSaveData = new SettingsSaveData();
        Assert.False(AnalyticsManager.UsageAllowed);
    }

    [Fact]
    public void In_portrait_on_a_device_with_adaptive_resolution_its_row_shows_with_adaptive_quality_off_and_stores_the_switch()
    {
        SettingsFixture.Managers(SimpleOrientation.Portrait);
        // Device support and a controller component are both in place before the screen opens, as
        // is a record with adaptive quality off.
        PerformanceManager.Instance.PlatformAndGraphicsDeviceSupportAdaptiveResolution = true;
        new GameObject("Dynamic resolution").AddComponent<DynamicResolutionController>();
        Record.firstPass = false;
        Record.adaptiveQuality = false;
        Record.dynamicResolutionToggle = false;
        var m = SettingsFixture.Screen();
        Assert.True(SettingsFixture.RowShown(m.dynamicResolutionToggle));
        Assert.False(m.dynamicResolutionToggle!.isOn);

        m.dynamicResolutionToggle.isOn = true;
        Assert.True(Record.dynamicResolutionToggle);
        m.adaptiveQuality!.isOn = true;
        Assert.False(SettingsFixture.RowShown(m.dynamicResolutionToggle));
        m.adaptiveQuality.isOn = false;
        Assert.True(SettingsFixture.RowShown(m.dynamicResolutionToggle));
        // A refresh must leave both the row and the switch as they were, even after the row has
        // been hidden and shown again.
        m.SetCurrentGraphicsValues();
        Assert.True(SettingsFixture.RowShown(m.dynamicResolutionToggle) && m.dynamicResolutionToggle.isOn);
    }
}

/*
 * Connects the controls of a settings screen to the settings record held by the game manager.
 * Awake starts a routine that waits one frame, clears the record's first-pass flag and runs the
 * Init methods, which fill the controls and attach handlers that store a change and put it into
 * effect. The SetCurrent methods are a lighter refresh that copies the record into the controls
 * without rewiring them; OnEnable runs two of them. The record is looked up again at each use, so
 * a replaced one is picked up by handlers already attached. Changes live in memory until the
 * object is disabled, which saves them.
 */
using CV;
using Ostrevane.Performance;
using Ostrevane.SaveSystem;

namespace Corvella.UI;

/// <summary>
/// The model behind a settings screen: fills the controls from the settings record, writes each change back
/// at once and puts it into effect, and saves the record when the screen switches off. Every step skips a
/// control this copy of the screen lacks.
/// </summary>
public class OptionsMenu : ScriptBehaviour
{
    public const string Table = "Menu";
    /// <summary>
    /// The picker shows these labels, but OnLanguagePicked uses the picked index in the list from
    /// GetAvailableLanguages. Both lists must therefore keep the same order: index 2 shows Español
    /// and selects the third available name.
    /// </summary>
    static readonly string[] LanguageLabels = ["English", "Italiano", "Español", "Deutsch", "Français", "Português (Brasil)"];
    /// <summary>
    /// The picked index is what goes into the record's maxFPS; the rate itself is read back from
    /// FrameRateCap. Index 0 is also the fallback without a record, so the first entry doubles as
    /// the default.
    /// </summary>
    static readonly string[] FpsLabels = ["Unlimited", "30", "60", "120", "144"];

    public Picker? languagePicker;
    public Toggle? subtitleToggle;
    public Toggle? assistModeToggle;
    public Toggle? rewindSkipToggle;
    public Picker? dominantHandPicker;
    public Toggle? rumbleToggle;
    public Slider? masterVolumeSlider;
    public Slider? backgroundVolumeSlider;
    public Slider? voVolumeSlider;
    public Slider? sfxVolumeSlider;
    public Text? masterVolumeLabel;
    public Text? backgroundVolumeLabel;
    public Text? voVolumeLabel;
    public Text? sfxVolumeLabel;
    public Toggle? fullscreenToggle;
    public Picker? screenResolutionDropdown;
    public Toggle? vsyncToggle;
    public Toggle? adaptiveQuality;
    public Picker? qualityPicker;
    public Toggle? dynamicResolutionToggle;
    public Picker? maxFpsDropdown;
    public Picker? subtitleSize;
    public Picker? subtitleColour;
    public Picker? colourBlindMode;
    public Text? testSubSize;
    public Text? testSubColour;
    public Image? pickerColourImage;
    /// <summary>The main menu's camera with its colour-blindness filter; set on the main menu's copy only.</summary>
    public GameObject? menuCamera;
    public PauseMenu? pauseMenu;
    public string masterBusString = SettingsEffects.MasterBus;
    public string sfxBusString = SettingsEffects.SfxBus;
    public string musicBusString = SettingsEffects.MusicBus;
    public string voBusString = SettingsEffects.VoBus;
    [NonSerialized] public AudioBus masterBus, sfxBus, musicBus, voBus;
    [NonSerialized] public Color[] subColours = new Color[6];
    /// <summary>
    /// Until Awake installs the real lookup, a key is returned unchanged, so a label filled early
    /// shows its key instead of failing.
    /// </summary>
    [NonSerialized] public Func<string, string, string> Localize = (_, key) => key;
    /// <summary>
    /// Font sizes indexed by the subtitle-size option, one set per orientation. Both are empty
    /// until InitAccessibility runs, and the range check in ShowSampleSize makes an early call do
    /// nothing.
    /// </summary>
    [NonSerialized] int[] sizesLandscape = [], sizesPortrait = [];
    [NonSerialized] bool woken;

    static GameManager? Game => GameManager.Instance;
    static SettingsSaveData? Record => Game?.SettingsSaveData;
    /// <summary>
    /// True as well when there is no game manager or no record, so the code that shows values then
    /// falls back to what the engine currently uses. It is evaluated on each read and turns false
    /// as soon as Initialise clears the flag.
    /// </summary>
    static bool FirstPass => Record?.firstPass ?? true;
    static bool Landscape => OrientationController.CurrentOrientation == SimpleOrientation.Landscape;

    protected override void Awake()
    {
        Localize = (table, key) => LocalizationManager.Instance?.DefaultLocalizedValue(table, key) ?? key;
        woken = true;
        Routines.Run(Initialise());
    }

    /// <summary>
    /// The sliders do not depend on these fields: InitSlider and SetCurrentAudioOptions look their
    /// bus up by path themselves.
    /// </summary>
    protected override void Start()
    {
        masterBus = AudioSystem.GetBus(masterBusString);
        sfxBus = AudioSystem.GetBus(sfxBusString);
        musicBus = AudioSystem.GetBus(musicBusString);
        voBus = AudioSystem.GetBus(voBusString);
    }

    protected override void OnEnable()
    {
        // On the first opening this runs before Initialise has wired anything, so the values are
        // shown with no handler of this class attached. On later openings the handlers are in
        // place, and a value that differs from the one shown goes through them.
        if (!woken) return;
        SetCurrentGameplay();
        SetCurrentAccessiblity();
    }

    /// <summary>
    /// This is where changes made on the screen reach storage; the handlers themselves write to the
    /// record in memory.
    /// </summary>
    protected override void OnDisable() => SaveRecord();

    IEnumerator Initialise()
    {
        // The one-frame wait lets the Start methods of objects enabled in the same frame run
        // before the controls are filled.
        yield return null;
        // The object may have been destroyed during the wait, and its controls must not be touched
        // then.
        if (!this) yield break;
        if (Record is { firstPass: true } record)
        {
            /// <summary>
            /// Cleared before InitAll, because FirstPass is read live there: the controls then show
            /// the record's values and the stored volumes, quality and frame-rate cap are applied.
            /// It is saved at once so the next run does not count as a first pass.
            /// </summary>
            record.firstPass = false;
            SaveRecord();
        }
        InitAll();
    }

    /// <summary>
    /// Can be run repeatedly, as ResetSettings does: the Init methods remove old listeners before
    /// adding new ones, so one change is not handled twice.
    /// </summary>
    void InitAll()
    {
        InitGameplay();
        InitGraphics();
        InitAudio();
        InitAccessibility();
    }

    /// <summary>Saves the record when a save service exists; a failure is logged and the record stays in memory.</summary>
    void SaveRecord()
    {
        // Without a game manager or save service nothing is written, and the call returns quietly.
        if (Game is not { saveService: { } service } gm) return;
        try { service.SaveData(GameManager.SettingsDataFile, gm.SettingsSaveData, true); }
        catch (Exception e) { Log.Exception(e, "OptionsMenu: saving the settings"); }
    }

    /// <summary>
    /// Empty because OnDisable does the saving; SettingsBackButton calls it on the way out.
    /// </summary>
    public void SaveOutSettings() { }

    /// <summary>A fresh default record, applied and shown as a fresh install's first initialisation does; written at the next close.</summary>
    public void ResetSettings()
    {
        if (Game is not { } gm) return;
        // The new record must be in place before InitAll, which reads its values through Record.
        // The flag starts false so those values are used rather than the engine's current state.
        gm.SettingsSaveData = new SettingsSaveData { firstPass = false };
        var names = LocalizationManager.Instance?.GetAvailableLanguages() ?? [];
        // The first available language serves as the default. The name must match a member of
        // Languages, ignoring case, since Parse throws on an unknown one.
        if (names.Count > 0) LocalizationManager.Instance!.SetLanguage(Enum.Parse<Languages>(names[0], true));
        // Effects come first and the controls second, so what the Init methods read back from the
        // engine, such as the quality level, already reflects the defaults.
        SettingsEffects.ApplyRecord(gm.SettingsSaveData, menuCamera);
        InitAll();
    }

    // ---- gameplay -------------------------------------------------------------------------

    public void InitGameplay()
    {
        var record = Record;
        if (languagePicker.Alive())
        {
            var p = languagePicker;
            p.onValueChanged.RemoveAllListeners();
            p.ClearOptions();
            p.AddOptions(LanguageLabels);
            string stored = record?.language ?? "";
            // The options hold display labels, so the stored name is translated before the search;
            // a name with no matching label gives -1. An empty name selects the first entry. The
            // listener is added afterwards, so this fill is not taken for a pick.
            p.value = string.IsNullOrEmpty(stored) ? 0 : p.options.IndexOf(Localize(Table, stored));
            p.onValueChanged.AddListener(OnLanguagePicked);
        }
        if (subtitleToggle.Alive())
        {
            subtitleToggle.interactable = true;
            Wire(subtitleToggle, record?.subtitles ?? true, v =>
            {
                // The handler asks for Record again instead of using the local above, so it writes
                // to the record in force at the time of the change.
                if (Record is { } r) r.subtitles = v;
                SettingsEffects.SetSubtitlesShown(v);
            });
        }
        if (assistModeToggle.Alive()) Wire(assistModeToggle, record?.assistMode ?? false, OnAssistModeChanged);
        if (dominantHandPicker.Alive())
        {
            dominantHandPicker.onValueChanged.RemoveAllListeners();
            FillLocalised(dominantHandPicker, "Left", "Right");
            // Without a record the picker keeps the index it had, which FillLocalised has just
            // preserved.
            if (!FirstPass && record is not null) dominantHandPicker.SetValueWithoutNotify(record.dominantHand);
            dominantHandPicker.onValueChanged.AddListener(v =>
            {
                if (Record is { } r) r.dominantHand = v;
                SettingsEffects.SetHand(v);
            });
        }
        if (rumbleToggle.Alive())
        {
            Wire(rumbleToggle, record?.enableVibration ?? true, v =>
            {
                if (Record is { } r) r.enableVibration = v;
                SettingsEffects.SetVibration(v);
            });
        }
        // Removing before adding keeps a single subscription however often this method runs.
        LocalizationManager.Instance?.onLanguageChanged.RemoveListener(RebuildLocalisedOptions);
        LocalizationManager.Instance?.onLanguageChanged.AddListener(RebuildLocalisedOptions);
    }

    void OnLanguagePicked(int index)
    {
        var manager = LocalizationManager.Instance;
        // A picker index can be -1 when its value was not found in the list, so it is rejected
        // before indexing.
        if (index < 0 || manager is null) return;
        var names = manager.GetAvailableLanguages();
        if (index >= names.Count) return;
        if (Enum.TryParse<Languages>(names[index], true, out var language)) manager.SetLanguage(language);
        // The name is stored rather than the index; SettingsEffects.SetLanguage parses it back
        // into a Languages value when the record is applied.
        if (Record is { } r) r.language = names[index];
    }

    /// <summary>
    /// Has three outcomes. In the menu the choice is simply stored. In a level, switching off an
    /// active guide stops it and stores false. Any other real change in a level closes the settings
    /// and pause screens and hands over to the guide's prompt, leaving the record unchanged here.
    /// </summary>
    void OnAssistModeChanged(bool value)
    {
        var record = Record;
        if (record is null) return;
        // A missing scene controller counts as being in the menu, so the value is stored without a
        // prompt.
        if (SceneController.Instance is not { } loader || loader.MenuLoaded)
        {
            if (!value) GameGuide.Instance.OrNull()?.DisableGameGuide();
            record.assistMode = value;
            return;
        }
        if (!value && GameGuide.IsActive)
        {
            GameGuide.Instance!.DisableGameGuide();
            record.assistMode = false;
            return;
        }
        // A refresh that sets the toggle to the stored value can land here; stopping prevents it
        // from closing the screens.
        if (value == record.assistMode) return;
        FindFirstObjectByType<SettingsUIController>()?.SettingsBackButton();
        if (PauseMenu.Instance is { } pause)
        {
            pause.DisableSettings();
            pause.Hide(false);
        }
        GameGuide.Instance.OrNull()?.ShowPrompt(false);
    }

    public void SetCurrentGameplay()
    {
        var record = Record;
        var manager = LocalizationManager.Instance;
        if (manager is not null && languagePicker.Alive())
        {
            var names = manager.GetAvailableLanguages();
            string current = manager.GetCurrentLanguage();
            // On a first pass the language in use is shown, afterwards the stored one. If that is
            // empty, the first available name stands in.
            string shown = FirstPass ? current : record?.language ?? "";
            if (string.IsNullOrEmpty(shown)) shown = names.FirstOrDefault() ?? "";
            languagePicker.value = names.IndexOf(shown);
            int currentIndex = names.IndexOf(current);
            // The list position is cast straight to the enum, so GetAvailableLanguages has to
            // follow the numeric order of Languages. A language missing from the list gives -1 and
            // is skipped.
            if (currentIndex >= 0) manager.SetLanguage((Languages)currentIndex);
        }
        if (record is null) return;
        if (subtitleToggle.Alive()) subtitleToggle.isOn = record.subtitles;
        if (assistModeToggle.Alive()) assistModeToggle.isOn = record.assistMode;
        if (rumbleToggle.Alive()) rumbleToggle.isOn = record.enableVibration;
        // On a first pass the side comes from the card manager, or is StackRight when none exists;
        // afterwards it is the stored index.
        if (dominantHandPicker.Alive())
            dominantHandPicker.value = FirstPass ? (int)(CardManager.Instance?.GetHandMode ?? CardSpawnHelper.EHandMode.StackRight) : record.dominantHand;
    }

    // ---- graphics -------------------------------------------------------------------------

    public void InitGraphics()
    {
        var record = Record;
        // These rows are hidden as a group, when all three controls exist.
        if (fullscreenToggle.Alive() && screenResolutionDropdown.Alive() && vsyncToggle.Alive())
        {
            Row(fullscreenToggle, false);
            Row(screenResolutionDropdown, false);
            Row(vsyncToggle, false);
        }
        // In landscape neither adaptive control is wired or shown, and the quality and frame-rate
        // rows keep their current visibility.
        if (Landscape)
        {
            Row(adaptiveQuality, false);
            Row(dynamicResolutionToggle, false);
        }
        else
        {
            if (adaptiveQuality.Alive())
                Wire(adaptiveQuality, record?.adaptiveQuality ?? true, v =>
                {
                    if (Record is { } r) r.adaptiveQuality = v;
                    ShowQualityRows(v);
                });
            // Called outside the toggle check so the dependent rows are set correctly even on a
            // screen without that toggle.
            ShowQualityRows(record?.adaptiveQuality ?? true);
            // Where adaptive resolution is unsupported the toggle stays unwired, and
            // ShowQualityRows keeps its row hidden.
            if (dynamicResolutionToggle.Alive() && AdaptiveResolution)
                Wire(dynamicResolutionToggle, FirstPass ? DynamicResolution.Alive() && DynamicResolution.enabled : record?.dynamicResolutionToggle ?? true, v =>
                {
                    if (Record is { } r) r.dynamicResolutionToggle = v;
                    if (DynamicResolution is not { } controller) return;
                    if (v) controller.Activate();
                    else controller.Deactivate();
                });
        }
        if (qualityPicker.Alive())
        {
            qualityPicker.onValueChanged.RemoveAllListeners();
            qualityPicker.ClearOptions();
            qualityPicker.AddOptions(QualitySettings.names);
            // The stored level is applied before the picker reads the level back, so the picker
            // shows what the engine actually has. With no record the current level is left alone.
            if (!FirstPass && record is not null) SettingsEffects.SetQuality(record.qualityLevel);
            qualityPicker.value = QualitySettings.GetQualityLevel();
            qualityPicker.onValueChanged.AddListener(v =>
            {
                if (Record is { } r) r.qualityLevel = v;
                SettingsEffects.SetQuality(v);
            });
        }
        if (maxFpsDropdown.Alive())
        {
            maxFpsDropdown.onValueChanged.RemoveAllListeners();
            maxFpsDropdown.ClearOptions();
            maxFpsDropdown.AddOptions(FpsLabels);
            maxFpsDropdown.value = record?.maxFPS ?? 0;
            if (!FirstPass && record is not null) SettingsEffects.SetFrameRateCap(record.FrameRateCap);
            maxFpsDropdown.onValueChanged.AddListener(v =>
            {
                if (Record is not { } r) return;
                // The index is stored first, then the cap is read from the same record, so the cap
                // applied belongs to the new choice.
                r.maxFPS = v;
                SettingsEffects.SetFrameRateCap(r.FrameRateCap);
            });
        }
    }

    static bool AdaptiveResolution => PerformanceManager.Instance.PlatformAndGraphicsDeviceSupportAdaptiveResolution;
    static DynamicResolutionController? DynamicResolution => PerformanceManager.Instance.DynamicResolutionController;

    /// <summary>
    /// Adaptive quality replaces the manual choices: true hides all three rows. False shows quality
    /// and frame rate, and dynamic resolution too where the platform supports it.
    /// </summary>
    void ShowQualityRows(bool adaptive)
    {
        Row(qualityPicker, !adaptive);
        Row(maxFpsDropdown, !adaptive);
        Row(dynamicResolutionToggle, !adaptive && AdaptiveResolution);
    }

    /// <summary>Fills the desktop display rows from the window; they stay hidden.</summary>
    public void SetCurrentGraphicsValues()
    {
        var record = Record;
        if (record is null) return;
        if (fullscreenToggle.Alive()) fullscreenToggle.SetIsOnWithoutNotify(FirstPass ? Screen.fullScreenMode == FullScreenMode.ExclusiveFullScreen : record.fullscreen);
        if (screenResolutionDropdown.Alive() && screenResolutionDropdown.options.Count > 0)
        {
            int i = screenResolutionDropdown.value;
            // This refresh also writes: the resolution text currently picked is copied into the
            // record, provided the index is within the options.
            if (i >= 0 && i < screenResolutionDropdown.options.Count) record.screenResolution = screenResolutionDropdown.options[i];
        }
        if (vsyncToggle.Alive()) vsyncToggle.SetIsOnWithoutNotify(FirstPass || record.vsync);
        if (adaptiveQuality.Alive()) adaptiveQuality.SetIsOnWithoutNotify(record.adaptiveQuality);
        // adaptive quality has no row in landscape, so there it never hides the quality row
        bool adaptive = record.adaptiveQuality && !Landscape;
        if (qualityPicker.Alive())
        {
            qualityPicker.value = record.qualityLevel;
            Row(qualityPicker, !adaptive);
        }
        if (dynamicResolutionToggle.Alive())
        {
            dynamicResolutionToggle.SetIsOnWithoutNotify(record.dynamicResolutionToggle);
            if (!Landscape) Row(dynamicResolutionToggle, !adaptive && AdaptiveResolution);
        }
        if (maxFpsDropdown.Alive())
        {
            maxFpsDropdown.value = record.maxFPS;
            if (!Landscape) Row(maxFpsDropdown, !adaptive);
        }
    }

    public void ApplyGraphicsChanges()
    {
        if (qualityPicker.Alive()) SettingsEffects.SetQuality(qualityPicker.value);
        SettingsEffects.SetFrameRateCap(60);
    }

    // ---- audio ----------------------------------------------------------------------------

    public void InitAudio()
    {
        var record = Record;
        InitSlider(masterVolumeSlider, masterVolumeLabel, masterBusString, record?.masterVolume ?? 1f, v => { if (Record is { } r) r.masterVolume = v; });
        InitSlider(backgroundVolumeSlider, backgroundVolumeLabel, musicBusString, record?.backgroundVolume ?? 1f, v => { if (Record is { } r) r.backgroundVolume = v; });
        InitSlider(voVolumeSlider, voVolumeLabel, voBusString, record?.voiceOverVolume ?? 1f, v => { if (Record is { } r) r.voiceOverVolume = v; });
        InitSlider(sfxVolumeSlider, sfxVolumeLabel, sfxBusString, record?.sfxVolume ?? 1f, v => { if (Record is { } r) r.sfxVolume = v; });
    }

    /// <summary>
    /// Connects one slider to one bus. The volume is applied even when the slider is missing, so a
    /// screen lacking that control still puts the stored level into effect.
    /// </summary>
    void InitSlider(Slider? slider, Text? label, string busPath, float stored, Action<float> store)
    {
        var bus = AudioSystem.GetBus(busPath);
        if (slider.Alive())
        {
            slider.onValueChanged.RemoveAllListeners();
            // On a first pass the bus's own volume is shown. The silent setter bypasses the
            // handler, which is why the label is written separately below.
            slider.SetValueWithoutNotify(FirstPass ? bus.Volume : stored);
            if (label.Alive()) label.text = SettingsEffects.VolumeLabel(slider.value);
            slider.onValueChanged.AddListener(v =>
            {
                SettingsEffects.SetVolume(busPath, v);
                if (label.Alive()) label.text = SettingsEffects.VolumeLabel(v);
                // The callback stores the value in the matching field of the record, so one method
                // can serve all four sliders.
                store(v);
            });
        }
        if (!FirstPass) SettingsEffects.SetVolume(busPath, stored);
    }

    public void SetCurrentAudioOptions()
    {
        var record = Record;
        if (record is null) return;
        Put(masterVolumeSlider, masterVolumeLabel, masterBusString, record.masterVolume);
        Put(backgroundVolumeSlider, backgroundVolumeLabel, musicBusString, record.backgroundVolume);
        Put(voVolumeSlider, voVolumeLabel, voBusString, record.voiceOverVolume);
        Put(sfxVolumeSlider, sfxVolumeLabel, sfxBusString, record.sfxVolume);

        // Unlike InitSlider, this assigns the value with notification, so a wired handler applies
        // and stores it. The label is written again in case the value did not change and no event
        // came.
        void Put(Slider? slider, Text? label, string bus, float stored)
        {
            if (!slider.Alive()) return;
            slider.value = FirstPass ? AudioSystem.GetBus(bus).Volume : stored;
            if (label.Alive()) label.text = SettingsEffects.VolumeLabel(slider.value);
        }
    }

    /// <summary>
    /// These four replace the percentage with a fixed caption; the next change of the slider brings
    /// the percentage back.
    /// </summary>
    public void MasterSlidingStatic() => SetLabel(masterVolumeLabel, "MASTER");
    public void VOSlidingStatic() => SetLabel(voVolumeLabel, "VOICE");
    public void MusicSlidingStatic() => SetLabel(backgroundVolumeLabel, "MUSIC");
    public void SFXSlidingStatic() => SetLabel(sfxVolumeLabel, "SFX");

    static void SetLabel(Text? label, string text)
    {
        if (label.Alive()) label.text = text;
    }

    // ---- accessibility --------------------------------------------------------------------

    public void InitAccessibility()
    {
        var record = Record;
        // Entries match the options Small, Medium and Large: index 1 gives font size 24 in
        // landscape and 34 in portrait.
        sizesLandscape = [20, 24, 28];
        sizesPortrait = [30, 34, 38];
        if (subtitleSize.Alive())
        {
            subtitleSize.onValueChanged.RemoveAllListeners();
            FillLocalised(subtitleSize, "Small", "Quality_Medium", "Large");
            // Attached before the value is assigned below, so a stored size that differs from the
            // one shown also updates the sample text.
            subtitleSize.onValueChanged.AddListener(v =>
            {
                if (Record is { } r) r.subtitleSize = v;
                ShowSampleSize(v);
            });
            subtitleSize.value = record?.subtitleSize ?? 1;
        }
        // The record stores a position in this list, so reordering the colours would change what
        // saved choices mean.
        subColours =
        [
            new Color(1f, 1f, 1f, 1f),
            new Color(1f, 0f, 0f, 1f),
            new Color(1f, 235f / 255f, 4f / 255f, 1f),
            new Color(0f, 0f, 1f, 1f),
            new Color(1f, 0.55f, 0f, 1f),
            new Color(0f, 1f, 1f, 1f),
        ];
        if (subtitleColour.Alive())
        {
            subtitleColour.onValueChanged.RemoveAllListeners();
            subtitleColour.ClearOptions();
            // The options have no text because pickerColourImage shows the choice; there must be
            // as many entries as colours.
            subtitleColour.AddOptions(Enumerable.Repeat("", subColours.Length));
            subtitleColour.value = record?.subtitleColour ?? 0;
            // The listener is not attached yet, so the sample has to be updated directly.
            ShowSampleColour(subtitleColour.value);
            subtitleColour.onValueChanged.AddListener(v =>
            {
                if (Record is { } r) r.subtitleColour = v;
                ShowSampleColour(v);
            });
        }
        if (colourBlindMode.Alive())
        {
            colourBlindMode.onValueChanged.RemoveAllListeners();
            FillLocalised(colourBlindMode, "OFF", "CBMode1", "CBMode2", "CBMode3");
            // Attached before the value is assigned, so a stored mode that differs from the one
            // shown is also applied to the filter.
            colourBlindMode.onValueChanged.AddListener(v =>
            {
                if (Record is { } r) r.colourBlindMode = v;
                SettingsEffects.SetColourBlind(v, menuCamera);
            });
            colourBlindMode.value = record?.colourBlindMode ?? 0;
        }
    }

    void ShowSampleSize(int index)
    {
        // The orientation is read at each call, so the sample follows the layout in use when the
        // size is picked.
        var sizes = Landscape ? sizesLandscape : sizesPortrait;
        if (testSubSize.Alive() && index >= 0 && index < sizes.Length) testSubSize.fontSize = sizes[index];
    }

    void ShowSampleColour(int index)
    {
        if (index < 0 || index >= subColours.Length) return;
        if (pickerColourImage.Alive()) pickerColourImage.color = subColours[index];
        if (testSubColour.Alive()) testSubColour.color = subColours[index];
    }

    public void SetCurrentAccessiblity()
    {
        if (Record is not { } record) return;
        if (subtitleSize.Alive()) subtitleSize.value = record.subtitleSize;
        if (subtitleColour.Alive()) subtitleColour.value = record.subtitleColour;
        if (colourBlindMode.Alive()) colourBlindMode.value = record.colourBlindMode;
    }

    // ---- helpers --------------------------------------------------------------------------

    /// <summary>The hand, subtitle-size and colour-blind labels in the new language; the chosen index stays.</summary>
    void RebuildLocalisedOptions()
    {
        // The language event can arrive after this screen has been destroyed, and its pickers are
        // gone then.
        if (!this) return;
        Relabel(dominantHandPicker, "Left", "Right");
        Relabel(subtitleSize, "Small", "Quality_Medium", "Large");
        Relabel(colourBlindMode, "OFF", "CBMode1", "CBMode2", "CBMode3");
    }

    void Relabel(Picker? picker, params string[] keys)
    {
        if (picker.Alive()) FillLocalised(picker, keys);
    }

    /// <summary>New localised options; the index shown stays, without raising the picker's event.</summary>
    void FillLocalised(Picker picker, params string[] keys)
    {
        // Read before the options are cleared, since clearing can reset the value.
        int keep = picker.value;
        picker.ClearOptions();
        picker.AddOptions(keys.Select(k => Localize(Table, k)));
        picker.SetValueWithoutNotify(keep);
    }

    /// <summary>
    /// Shows a toggle's starting state silently, then attaches the handler, so the setup is not
    /// mistaken for a user's change.
    /// </summary>
    static void Wire(Toggle toggle, bool shown, Action<bool> handler)
    {
        toggle.onValueChanged.RemoveAllListeners();
        toggle.SetIsOnWithoutNotify(shown);
        // The silent setter raises no event, so the animator has to be told the starting state
        // here; later changes reach it through the listener.
        toggle.GetComponent<UIToggleAnimator>()?.SetValueForAnimator(shown);
        toggle.onValueChanged.AddListener(v =>
        {
            handler(v);
            toggle.GetComponent<UIToggleAnimator>()?.SetValueForAnimator(v);
        });
    }

    /// <summary>Shows or hides a control's row (its parent object).</summary>
    static void Row(Component? control, bool shown)
    {
        if (!control.Alive()) return;
        // A control without a parent is switched itself.
        var row = control.transform.parent?.gameObject ?? control.gameObject;
        if (row.activeSelf != shown) row.SetActive(shown);
    }
}

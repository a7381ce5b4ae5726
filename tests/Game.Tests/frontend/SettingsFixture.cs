/*
 * Builds the shared set-up for the front-end tests: running game managers, and an options screen
 * made of bare controls. Managers has to run to its end before a test uses the returned core,
 * since it steps the engine through text loading and start-up. Screen and Open can then show the
 * options, while RowShown and Bus read back the results.
 */
using Corvella.CardSystem;
using Corvella.UI;
using CV;
using Mindpaw.Engine;
using Mindpaw.Engine.Audio;
using Mindpaw.Engine.UI;
using Ostrevane;
using Ostrevane.UI;

namespace Game.Tests.frontend;

/// <summary>The game's managers with the real text table, a hand with two layouts, a card camera and an orientation.</summary>
public static class SettingsFixture
{
    public static Fixture.Core Managers(SimpleOrientation orientation = SimpleOrientation.Landscape)
    {
        // The size is set before the OrientationController is added, so the controller starts with
        // the requested shape.
        if (orientation == SimpleOrientation.Portrait) Mindpaw.Engine.Screen.SetSize(720, 1280);
        else Mindpaw.Engine.Screen.SetSize(1280, 720);
        new GameObject("Orientation").AddComponent<OrientationController>();
        // The text table is handed over before Init and loaded to the end before the GameManager
        // exists, so start-up finds its texts.
        LocalizationManager.InjectionData = File.ReadAllText(Path.Combine(Content.Root, "StreamingAssets", "Localisation", "Master.json"));
        LocalizationManager.Init();
        var load = Routines.Run(LocalizationManager.Instance!.LoadLocalisationValues());
        EngineRuntime.StepUntil(() => !load.IsRunning, 5f, GameTest.Dt);
        var gm = new GameObject("GameController").AddComponent<GameManager>();
        var hand = new GameObject("Hand").AddComponent<CardManager>();
        var layout = new GameObject("Layout").AddComponent<CardSpawnHelper>();
        // One layout object fills all three slots, so landscape and portrait use the same one.
        hand.cardSpawnHelperLandscape = layout;
        hand.cardSpawnHelperPortrait = layout;
        hand.cardSpawnHelper = layout;
        var cam = new GameObject("CardCamera");
        cam.AddComponent<Camera>();
        cam.AddComponent<ColorBlindFilter>();
        gm.cardCamera = cam;
        var core = new Fixture.Core
        {
            Game = gm,
            Rewind = new GameObject("RewindStack").AddComponent<RewindStack>(),
            Hand = hand,
            Taps = new GameObject("Taps").AddComponent<WorldSpaceInteractionController>(),
            Scenes = new GameObject("SceneController").AddComponent<SceneController>(),
        };
        AccountManager.Current.SignIn();
        // Stops here when start-up takes longer than the limit, so a broken start is not mistaken
        // for a failed assertion in some later test.
        if (!EngineRuntime.StepUntil(() => gm.LoadingFinished, 5f, GameTest.Dt)) throw new InvalidOperationException("start-up did not finish");
        EngineRuntime.StepUntil(() => core.Game.saveService is not null, 5f, GameTest.Dt);
        return core;
    }

    /// <summary>
    /// Puts each control under a row object of its own. RowShown depends on this, as it looks at
    /// the control's parent.
    /// </summary>
    static T Row<T>(Transform parent, string name) where T : Component
    {
        var row = new GameObject(name + " Row");
        row.AddComponent<RectTransform>();
        row.transform.SetParent(parent, false);
        var control = new GameObject(name);
        control.AddComponent<RectTransform>();
        control.transform.SetParent(row.transform, false);
        return control.AddComponent<T>();
    }

    /// <summary>A settings screen with every control, built switched off; <paramref name="open"/> switches it on.</summary>
    public static OptionsMenu Screen(bool open = true, bool desktopRows = true)
    {
        var root = new GameObject("Settings");
        root.AddComponent<RectTransform>();
        // Kept off while the fields are filled, so the menu first switches on with its controls
        // assigned.
        root.SetActive(false);
        var t = root.transform;
        var m = root.AddComponent<OptionsMenu>();
        m.languagePicker = Row<Picker>(t, "Language");
        m.subtitleToggle = Row<Toggle>(t, "Subtitles");
        m.assistModeToggle = Row<Toggle>(t, "Assist");
        m.dominantHandPicker = Row<Picker>(t, "Hand");
        m.rumbleToggle = Row<Toggle>(t, "Rumble");
        m.masterVolumeSlider = Row<Slider>(t, "Master");
        m.backgroundVolumeSlider = Row<Slider>(t, "Music");
        m.voVolumeSlider = Row<Slider>(t, "Voice");
        m.sfxVolumeSlider = Row<Slider>(t, "Sfx");
        m.masterVolumeLabel = Row<Text>(t, "MasterLabel");
        // Without desktop rows these three fields stay unassigned, so they must not be passed to
        // RowShown, which reads its argument without a null check.
        if (desktopRows)
        {
            m.fullscreenToggle = Row<Toggle>(t, "Fullscreen");
            m.screenResolutionDropdown = Row<Picker>(t, "Resolution");
            m.vsyncToggle = Row<Toggle>(t, "Vsync");
        }
        m.adaptiveQuality = Row<Toggle>(t, "Adaptive");
        m.qualityPicker = Row<Picker>(t, "Quality");
        m.dynamicResolutionToggle = Row<Toggle>(t, "DynRes");
        m.maxFpsDropdown = Row<Picker>(t, "Fps");
        m.subtitleSize = Row<Picker>(t, "SubSize");
        m.subtitleColour = Row<Picker>(t, "SubColour");
        m.colourBlindMode = Row<Picker>(t, "ColourBlind");
        m.testSubSize = Row<Text>(t, "SampleSize");
        m.testSubColour = Row<Text>(t, "SampleColour");
        m.pickerColourImage = Row<Image>(t, "Swatch");
        if (open) Open(m);
        return m;
    }

    public static void Open(OptionsMenu m)
    {
        m.gameObject.SetActive(true);
        // Two frames let the screen finish opening before a test reads it.
        EngineRuntime.StepFrames(2, GameTest.Dt);
    }

    /// <summary>
    /// Reads the row's own switch, so the answer does not depend on whether the whole screen is on.
    /// </summary>
    public static bool RowShown(Component? control) => control!.transform.parent!.gameObject.activeSelf;

    /// <summary>
    /// Asks the audio system for the volume, so a test sees what was applied and not just where a
    /// slider stands.
    /// </summary>
    public static float Bus(string path) => AudioSystem.GetBus(path).Volume;
}

/*
 * Follows localised text from the table to the screen: plain labels, the hiding of their parent
 * panels, subtitles played from a timeline, and labels that add a controller glyph. LoadTable
 * fills the manager from the table below, and Label builds a text under a panel so that
 * ParentShown can tell whether the label hid it. SubtitleTimeline and PlayTo move a director to
 * chosen times without waiting for frames. Several asserts follow a call with no Frame between,
 * because the label has to react within that call.
 */
using System.Globalization;
using Mindpaw.Engine;
using Mindpaw.Engine.Timeline;
using Mindpaw.Engine.UI;
using Ostrevane;
using Ostrevane.UI;

namespace Game.Tests;

public class LocalizedTextTests : GameTest
{
    /// <summary>
    /// "Quit" has no Italian text, which tests the fallback to English. "PressToStart" and
    /// "PressToStartButton" are the two forms of one prompt, and [CONTROLLER] marks where the glyph
    /// tag goes.
    /// </summary>
    const string Table = """
        [
          {"key": "Menu_JSON"},
          {"key": "Play", "english": "Play", "italian": "Gioca", "spanish": "Jugar", "german": "Spielen", "french": "Jouer", "portuguese": "Jogar"},
          {"key": "Quit", "english": "Quit", "german": "Beenden"},
          {"key": "ToU", "english": "Terms", "italian": "Termini", "spanish": "Condiciones", "german": "Bedingungen", "french": "Conditions", "portuguese": "Termos"},
          {"key": "PressToStart", "english": "Click to start"},
          {"key": "PressToStartButton", "english": "Press [CONTROLLER] to start"},
          {"key": "Subtitles_JSON"},
          {"key": "Line1", "english": "First line"},
          {"key": "Line2", "english": "Second line"}
        ]
        """;

    readonly CultureInfo savedCulture = CultureInfo.CurrentUICulture;

    /// <summary>
    /// The manager takes its first language from the UI culture, so this makes the tests start in
    /// English on any machine.
    /// </summary>
    public LocalizedTextTests() => CultureInfo.CurrentUICulture = CultureInfo.GetCultureInfo("en-GB");

    public override void Dispose()
    {
        CultureInfo.CurrentUICulture = savedCulture;
        base.Dispose();
    }

    static LocalizationManager LoadTable()
    {
        LocalizationManager.InjectionData = Table;
        LocalizationManager.Init();
        var manager = LocalizationManager.Instance!;
        var load = Routines.Run(manager.LoadLocalisationValues());
        EngineRuntime.StepUntil(() => !load.IsRunning, 5f, Dt);
        return manager;
    }

    /// <summary>A label with its UI text under a panel, the parent it shows and hides.</summary>
    static LocalizedText Label(string name, string file, string key)
    {
        // A label shows and hides its parent object, so each one needs a panel of its own; with a
        // shared panel one label would hide another.
        var panel = new GameObject(name + " Panel");
        var go = new GameObject(name);
        go.transform.SetParent(panel.transform);
        go.AddComponent<Text>();
        var label = go.AddComponent<LocalizedText>();
        label.file = file;
        label.key = key;
        return label;
    }

    static bool ParentShown(LocalizedText label) => label.transform.parent!.gameObject.activeSelf;

    [Fact]
    public void A_label_shows_the_current_language_follows_changes_and_falls_back_to_English()
    {
        var manager = LoadTable();
        var label = Label("Title", "Menu", "Play");
        Frame();
        var ui = label.GetComponent<Text>()!;
        Assert.Equal("Play", ui.text);

        // No frame is stepped before the assert: the label follows the language change at once.
        manager.SetLanguage(Languages.Italian);
        Assert.Equal("Gioca", ui.text);

        label.SetData("Menu", "Quit");
        Assert.Equal("Quit", ui.text); // the row has no Italian text
        manager.SetLanguage(Languages.German);
        Assert.Equal("Beenden", ui.text);
        Assert.True(ParentShown(label));
    }

    [Fact]
    public void Before_the_table_is_ready_a_label_waits_and_Skip_shows_its_default()
    {
        LocalizationManager.InjectionData = Table;
        LocalizationManager.Init();
        var manager = LocalizationManager.Instance!;
        var title = Label("Title", "Menu", "Play");
        // Has no table name but the key "Skip", and must show that word even with no table loaded.
        var skip = Label("Skip", "", "Skip");
        Frame(3);
        Assert.Equal("", title.text);

        skip.Refresh();
        Assert.Equal("Skip", skip.text);
        Assert.True(ParentShown(skip));

        var load = Routines.Run(manager.LoadLocalisationValues());
        EngineRuntime.StepUntil(() => !load.IsRunning, 5f, Dt);
        // The waiting label fills itself on the first frame after the table is ready, without a
        // Refresh call.
        Frame();
        Assert.Equal("Play", title.text);
    }

    [Fact]
    public void An_empty_table_name_blanks_the_label_and_hides_its_parent()
    {
        LoadTable();
        var label = Label("Line", "Menu", "Play");
        Frame();

        // With an empty key as well, the label blanks and hides its panel, and a later SetData
        // with a real row shows the panel again.
        label.SetData("", "");

        Assert.Equal("", label.text);
        Assert.False(ParentShown(label));
        label.SetData("Menu", "Play");
        Assert.True(ParentShown(label));
    }

    [Fact]
    public void Subtitles_switched_off_hide_subtitle_labels_until_the_next_refresh_after_switching_on()
    {
        LoadTable();
        var gm = new GameObject("GameController").AddComponent<GameManager>();
        var subtitle = Label("SubtitleText", "Subtitles", "Line1");
        // Its name also begins with "Subtitle", yet it must stay visible while subtitles are off,
        // unlike the subtitle line.
        var skip = Label("SubtitleSkip", "Menu", "Skip");
        var title = Label("Title", "Menu", "Play");
        Frame();
        gm.SettingsSaveData.subtitles = false;

        foreach (var l in new[] { subtitle, skip, title }) l.Refresh();
        Assert.Equal((false, true, true), (ParentShown(subtitle), ParentShown(skip), ParentShown(title)));

        // Changing the setting does not touch labels already hidden; only the Refresh below brings
        // the panel back.
        gm.SettingsSaveData.subtitles = true;
        Assert.False(ParentShown(subtitle));
        subtitle.Refresh();
        Assert.True(ParentShown(subtitle));
        Assert.Equal("First line", subtitle.text);
    }

    /// <summary>
    /// Builds a one-track timeline with a clip per line and binds the track to an empty label, so
    /// whatever the label shows comes from the clips. playOnAwake is off, which leaves the start to
    /// the test.
    /// </summary>
    static (PlayableDirector director, LocalizedText label) SubtitleTimeline(params (double start, double duration, string key)[] lines)
    {
        var track = new LocalizationTextTrack { name = "Subtitles", trackType = LocalisationTrackType.InGameTrack };
        foreach (var (start, duration, key) in lines)
        {
            var clip = new LocalizationTextClip();
            clip.template!.file = "Subtitles";
            clip.template.key = key;
            track.clips.Add(new TimelineClip { start = start, duration = duration, asset = clip });
        }
        var timeline = DataAsset.Create<TimelineAsset>();
        timeline.tracks.Add(track);
        var label = Label("SubtitleLine", "", "");
        var director = new GameObject("CutScene").AddComponent<PlayableDirector>();
        director.playOnAwake = false;
        director.playableAsset = timeline;
        director.SetGenericBinding(track, label);
        return (director, label);
    }

    /// <summary>
    /// Evaluate applies the timeline at the given time immediately, so the label can be read on the
    /// next line.
    /// </summary>
    static void PlayTo(PlayableDirector director, double time)
    {
        director.time = time;
        director.Evaluate();
    }

    [Theory]
    [InlineData(5, true)]   // a level: the last line stays between clips
    [InlineData(2, false)]  // the menu: the label is emptied
    public void The_subtitle_track_shows_the_later_of_overlapping_lines_and_keeps_or_clears_it_between_clips(int scene, bool keeps)
    {
        LoadTable();
        new GameObject("SceneController").AddComponent<SceneController>().currentScene = scene;
        // The clips cover 0 to 2, 1 to 3 and 5 to 6. At 0.5 only the first is active, at 1.5 two
        // overlap and the later start wins, and 4 lies in the gap.
        var (director, label) = SubtitleTimeline((0, 2, "Line1"), (1, 2, "Line2"), (5, 1, "Line1"));
        director.Play();

        PlayTo(director, 0.5);
        Assert.Equal("First line", label.text);
        PlayTo(director, 1.5);
        Assert.Equal("Second line", label.text);
        PlayTo(director, 4);
        Assert.Equal(keeps ? "Second line" : "", label.text);
        Assert.Equal(keeps, ParentShown(label));

        PlayTo(director, 5.5);
        // Pausing inside the third clip empties the label and hides its panel in both scenes,
        // including the one that keeps lines between clips.
        director.Pause();
        Assert.Equal("", label.text);
        Assert.False(ParentShown(label));
    }

    [Fact]
    public void A_locked_skip_empties_the_subtitle_between_clips_even_in_a_level()
    {
        LoadTable();
        new GameObject("SceneController").AddComponent<SceneController>().currentScene = 5;
        // Scene 5 would keep the last line between clips, so the lock alone explains the empty
        // label at time 2, which lies between the clips.
        new GameObject("Skip").AddComponent<SkipUI>().IsLocked = true;
        var (director, label) = SubtitleTimeline((0, 1, "Line1"), (3, 1, "Line2"));
        director.Play();

        PlayTo(director, 0.5);
        Assert.Equal("First line", label.text);
        PlayTo(director, 2);
        Assert.Equal("", label.text);
    }

    [Fact]
    public void Controller_labels_add_the_button_glyph_while_a_gamepad_is_connected()
    {
        LoadTable();
        // A scripted source stands in for real devices, so pads connect and disconnect exactly
        // when the test says.
        var pads = new ScriptedInputSource();
        Input.source = pads;
        var withButton = new GameObject("Terms").AddComponent<Text>();
        var buttonLabel = withButton.gameObject.AddComponent<LocalisedTextWithButton>();
        buttonLabel.text = withButton;
        var start = new GameObject("Start").AddComponent<Text>();
        start.gameObject.AddComponent<InitialLocalisationTextBehaviour>().text = start;
        Frame();
        Assert.Equal(("Terms", "Click to start"), (withButton.text, start.text));

        pads.ConnectPad(0);
        Frame();
        // The two labels use the glyph differently: the first appends the tag to its text, while
        // the start prompt switches to the button row and puts the tag in place of [CONTROLLER].
        Assert.Equal(("Terms <sprite=11/>", "Press <sprite=8/> to start"), (withButton.text, start.text));

        // Disconnecting must restore both texts, so the glyph may not remain in the text after the
        // pad is gone.
        pads.DisconnectPad(0);
        Frame();
        Assert.Equal(("Terms", "Click to start"), (withButton.text, start.text));
    }
}

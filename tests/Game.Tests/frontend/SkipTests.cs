using CV;
using Mindpaw.Engine;
using Mindpaw.Engine.Timeline;
using Mindpaw.Engine.UI;
using Ostrevane;
using Ostrevane.UI;
using static Game.Tests.SceneLoadingFixture;

namespace Game.Tests;

public class SkipTests : GameTest
{
    sealed class Rig
    {
        public required SkipUI Skip;
        public required Slider Bar;
        public required TimelineController Supervisor;
        public required PlayableDirector CutScene;
        public required LocalizedText Line;
    }

    /// <summary>A level scene of the given build index with a playing 10 s cut-scene, its supervisor, the skip bar and a subtitle line.</summary>
    Rig Level(int buildIndex = 5, string name = "Act_1_Level_2_Second", bool play = true)
    {
        UseScenes(DataDir, (1, "Splash", Empty), (2, "Menu", Empty), (3, "Act_0_Level_1_Tutorial", SceneLoadingFixture.Level),
            (buildIndex, name, SceneLoadingFixture.Level));
        var core = GameCore();
        Load(core.Loader, buildIndex);
        if (LocalizationManager.Instance is null) LocalizationManager.Init();
        var binderGo = new GameObject("Subtitles");
        EngineObject.DontDestroyOnLoad(binderGo);
        var lineGo = new GameObject("Line");
        lineGo.transform.SetParent(binderGo.transform);
        var line = lineGo.AddComponent<LocalizedText>();
        var binder = binderGo.AddComponent<SubtitleTrackBinder>();
        binder.subText = line;
        binder.targetOrientation = OrientationController.CurrentOrientation;
        var skipGo = new GameObject("Skip");
        skipGo.SetActive(false);
        EngineObject.DontDestroyOnLoad(skipGo);
        var skip = skipGo.AddComponent<SkipUI>();
        skip.targetOrientation = OrientationController.CurrentOrientation;
        var bar = new GameObject("Bar").AddComponent<Slider>();
        skip.skipSliders = [bar];
        skipGo.SetActive(true);
        var cutScene = TimelineFixture.Director(new CollectableCoreDescriptionCascadeClip(), 0, 10);
        var supervisor = new GameObject("CutScenes").AddComponent<TimelineController>();
        Frame(3);
        if (play) cutScene.Play();
        Frame(2);
        return new Rig { Skip = skip, Bar = bar, Supervisor = supervisor, CutScene = cutScene, Line = line };
    }

    static void Hold(SkipUI skip, float seconds)
    {
        for (float t = 0; t < seconds - 1e-4f; t += Dt)
        {
            skip.StartSkip();
            Frame();
        }
    }

    static void Release(SkipUI skip, float seconds)
    {
        for (float t = 0; t < seconds - 1e-4f; t += Dt)
        {
            skip.EndSkip();
            Frame();
        }
    }

    [Fact]
    public void Holding_fills_the_bar_shows_the_prompt_and_skips_at_one_and_a_half_seconds()
    {
        var rig = Level();
        Assert.Same(rig.Supervisor, SkipUI.Current);
        Hold(rig.Skip, 1f);
        Assert.InRange(rig.Bar.value, 1f - 1.5f * Dt, 1f + 1.5f * Dt);
        Assert.Equal((SkipUI.PromptFile, SkipUI.PromptKey), (rig.Line.file, rig.Line.key));
        Release(rig.Skip, 0.5f);
        Assert.InRange(rig.Bar.value, 0.5f - 1.5f * Dt, 0.5f + 1.5f * Dt);
        Hold(rig.Skip, 1f + 3 * Dt);
        Assert.InRange(rig.Skip.currentSkipTimer, 0f, 3 * Dt);
        Frame(10);
        Assert.Equal(PlayState.Paused, rig.CutScene.state);
        Assert.Equal("", rig.Line.key);
    }

    [Theory]
    [InlineData(3, "Act_0_Level_1_Tutorial", true, false)]
    [InlineData(78, "Act_9_Level_9_Far", true, false)]
    [InlineData(5, "Act_1_Level_2_Second", false, false)]
    [InlineData(5, "Act_1_Level_2_Second", true, true)]
    public void The_hold_arms_only_in_a_skippable_level_while_a_cut_scene_plays(int index, string name, bool playing, bool arms)
    {
        var rig = Level(index, name, playing);
        rig.Skip.StartSkip();
        Assert.Equal(arms, rig.Skip.skipEnabled);
    }

    [Fact]
    public void A_lock_keeps_taps_and_holds_from_the_prompt_but_a_direct_skip_still_skips_and_a_load_clears_it()
    {
        var rig = Level();
        rig.Skip.IsLocked = true;
        rig.Skip.ShowSkip();
        Hold(rig.Skip, 2f);
        Assert.Equal("", rig.Line.key);
        Assert.Equal(PlayState.Playing, rig.CutScene.state);
        rig.Skip.Skip();
        Frame(10);
        Assert.Equal(PlayState.Paused, rig.CutScene.state);

        // a cut-scene that locked skipping and was left mid-way must not lock every later one
        rig.Skip.IsLocked = true;
        Load(SceneController.Instance!, 3);
        Assert.False(rig.Skip.IsLocked);
    }

    [Fact]
    public void A_tap_during_a_cut_scene_shows_the_prompt_and_it_goes_once_nothing_plays()
    {
        var rig = Level();
        var input = new ScriptedInputSource();
        Input.source = input;
        input.MouseMove(10, 10);
        Frame();
        input.MouseClick();
        Frame(2);
        Assert.Equal(SkipUI.PromptKey, rig.Line.key);
        Assert.True(rig.Skip.IsVisible);
        rig.CutScene.Stop();
        Frame(2);
        Assert.Equal("", rig.Line.key);
        Assert.False(rig.Skip.IsVisible);
    }
}

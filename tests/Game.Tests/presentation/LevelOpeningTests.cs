/*
 * Plays real levels through the booted game and checks what a player meets: the lock, deal and
 * spoken line at an opening, the music across the acts, and the voice line at a death. ShownAt
 * loads a level and returns the time it appeared, from which a test can count seconds. Scenes,
 * singletons and the audio system are shared state, so each test boots the game before it reads an
 * Instance.
 */
using Corvella.CardSystem;
using Mindpaw.Engine;
using Mindpaw.Engine.Audio;
using Mindpaw.Engine.Timeline;
using Ostrevane;
using static Game.Tests.SceneLoadingFixture;

namespace Game.Tests;

/// <summary>The game's own levels: their opening cut-scenes and the music over a run through them.</summary>
public class LevelOpeningTests : GameTest
{
    /// <summary>
    /// Subscribes before it asks for the load, so an event raised early is not missed, and returns
    /// the clock reading at which onSceneLoaded fired. The wait needs all three signs, loading
    /// over, the right scene current and the event seen, and fails after 30 seconds.
    /// </summary>
    static float ShownAt(SceneController loader, int level)
    {
        // Game time does not go below zero, so -1 means not shown yet.
        float shown = -1f;
        void OnShown() => shown = Time.time;
        loader.onSceneLoaded.AddListener(OnShown);
        loader.LoadSceneAsync(level);
        Assert.True(StepUntil(() => loader is { Loading: false, CurrentScene: var s } && s == level && shown >= 0f, 30f), $"build index {level} did not load");
        loader.onSceneLoaded.RemoveListener(OnShown);
        return shown;
    }

    [Theory]
    [InlineData(4, false)]
    [InlineData(6, true)]
    [InlineData(33, false)]
    [InlineData(33, true)]
    public void A_level_opens_locked_deals_speaks_and_frees_the_controls_also_when_skipped(int level, bool skip)
    {
        var loader = LevelsTests.Boot();
        float shown = ShownAt(loader, level);
        var hand = CardManager.Instance!;
        // the cut-scene starts a second after the level shows; the deal lands inside its lock
        Assert.True(StepUntil(() => Time.time >= shown + 2.5f, 10f));
        Assert.True(hand.Spawned && hand.Cards.Count > 0);
        Assert.True(hand.Locked);
        Assert.Equal("VO", LocalizationManager.Instance!.subtitleTrack!.subText!.file);
        if (skip)
        {
            // Skipping must leave the same end state as playing on, only sooner: 0.3 seconds
            // against two.
            Ostrevane.UI.SkipUI.Instance!.Skip();
            EngineRuntime.StepSeconds(0.3f, Dt);
            Assert.False(TimelineController.Instance!.AnyPlaying);
        }
        else EngineRuntime.StepSeconds(2f, Dt);
        Assert.False(hand.Locked);
        Assert.True(RewindStack.timelineRewindAvailable);
    }

    [Fact]
    public void A_run_through_the_levels_plays_the_tutorial_music_then_each_acts_music_once_with_its_level()
    {
        var started = new List<string>();
        // Hooked up before the boot, so the menu's own music is the first entry.
        AudioSystem.InstanceStarted += i => { if (i.Path.StartsWith("event:/Music/", StringComparison.Ordinal)) started.Add(i.Path); };
        var loader = LevelsTests.Boot();
        var music = AudioManager.Instance!;
        Assert.Equal("event:/Music/Tutorial", music.currentFMODInstance);
        // The range stops short of EPILOGUE, and scenes whose path does not parse as a level are
        // left out.
        var levels = Enumerable.Range(SCENE_INDEX_DEFINES.ACT_1_1, SCENE_INDEX_DEFINES.EPILOGUE - SCENE_INDEX_DEFINES.ACT_1_1)
            .Where(i => SceneManager.GetScenePathByBuildIndex(i) is { } p && LevelIntro.Parse(p) is not null).ToList();
        foreach (var level in levels)
        {
            ShownAt(loader, level);
            var parsed = LevelIntro.Parse(SceneManager.GetScenePathByBuildIndex(level)!)!.Value;
            Assert.Equal($"event:/Music/Act_{parsed.act}", music.currentFMODInstance);
            Assert.Equal(AudioResult.Ok, music.CurrentMusic.GetParameter("Level", out float heard));
            // a level may borrow another's music (act 6 level 7 plays level 6's)
            var expected = LevelIntro.MusicAtLoad(int.Parse(parsed.act), int.Parse(parsed.level)).now?.level ?? int.Parse(parsed.level);
            Assert.Equal(expected, (int)heard);
        }
        var acts = levels.Select(l => $"event:/Music/Act_{LevelIntro.Parse(SceneManager.GetScenePathByBuildIndex(l)!)!.Value.act}").Distinct();
        // The list is compared in order and in full, so a restart of an act's music at a level
        // change would add an entry and fail.
        Assert.Equal(new[] { "event:/Music/Menu", "event:/Music/Tutorial" }.Concat(acts), started);

        var record = GameManager.Instance!.SettingsSaveData;
        Assert.Equal((record.masterVolume, record.backgroundVolume, record.voiceOverVolume, record.sfxVolume),
            (AudioSystem.GetBus("Bus:/Master").Volume, AudioSystem.GetBus("Bus:/Master/MasterMusic").Volume,
             AudioSystem.GetBus("Bus:/Master/VOMaster").Volume, AudioSystem.GetBus("Bus:/Master/SFXMaster").Volume));
    }

    [Fact]
    public void A_death_in_a_level_shows_a_voice_line_of_its_kind_in_the_subtitle_line()
    {
        var loader = LevelsTests.Boot();
        LevelsTests.Enter(loader, 6);
        var line = LocalizationManager.Instance!.subtitleTrack!.subText!;
        // The test accepts any fire line: the keys of all of them are gathered, and the shown key
        // need only be among them.
        var data = Resources.Load<DeathDataScriptable>(PlayerDeathInterruptTimelineForPlayback.DataPath)!;
        var keys = data.DeathLines.Where(e => e.DeathType == EDeathType.Fire).SelectMany(e => e.Timelines)
            .Select(t => ((LocalizationTextClip)t!.tracks.OfType<LocalizationTextTrack>().Single().clips[0].asset!).template!.key).ToList();
        Player.Instance!.Die(EDeathType.Fire);
        EngineRuntime.StepSeconds(0.6f, Dt);
        Assert.Equal("VO", line.file);
        Assert.Contains(line.key, keys);
    }
}

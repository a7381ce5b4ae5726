/*
 * Checks how AudioManager turns an act and level into a playing event, its parameters and the bus
 * volumes, and how LevelIntro picks the music for a scene. Manager builds a manager by hand with
 * one definition per act; Starts logs each event that begins, and Parameter reads a value back
 * from the current instance. A test that counts starts calls Starts after Manager, so the log
 * holds what its own calls begin. Timed behaviour is reached by stepping the engine's clock.
 */
using Mindpaw.Engine;
using Mindpaw.Engine.Audio;
using Ostrevane;

namespace Game.Tests;

public class MusicTests : GameTest
{
    /// <summary>
    /// Act n sits at index n - 1 of the array. The frame at the end lets the component start before
    /// a test calls it.
    /// </summary>
    static AudioManager Manager()
    {
        var music = new GameObject("Music").AddComponent<AudioManager>();
        music.FMOD_Act_Audio = Enumerable.Range(1, 9).Select(a => new BackgroundAudioDefinition { FMOD_Event = $"event:/Music/Act_{a}" }).ToArray();
        music.FMOD_Tutorial_Audio = new() { FMOD_Event = "event:/Music/Tutorial" };
        music.FMOD_Menu_Audio = new() { FMOD_Event = "event:/Music/Menu" };
        Frame();
        return music;
    }

    static float Parameter(AudioManager music, string name)
    {
        Assert.Equal(AudioResult.Ok, music.CurrentMusic.GetParameter(name, out float v));
        return v;
    }

    static List<string> Starts()
    {
        var started = new List<string>();
        AudioSystem.InstanceStarted += i => started.Add(i.Path);
        return started;
    }

    [Fact]
    public void Each_act_plays_its_own_music_and_carries_it_across_its_levels()
    {
        var music = Manager();
        var started = Starts();
        for (int act = 1; act <= 9; act++)
            for (int level = 1; level <= 3; level++)
            {
                // 27 calls, yet the list below holds nine starts: a level change inside an act
                // only moves the Level parameter of the music already running.
                music.PlayNewLevelAudio(act, level);
                Assert.Equal($"event:/Music/Act_{act}", music.currentFMODInstance);
                Assert.Equal(level, Parameter(music, "Level"));
            }
        Assert.Equal(Enumerable.Range(1, 9).Select(a => $"event:/Music/Act_{a}"), started);
    }

    [Theory]
    [InlineData(8, 4, 2f)]
    [InlineData(8, 5, 0f)]
    [InlineData(9, 10, 0f)]
    public void The_mid_level_intensity_rises_only_in_act_eight_level_four(int act, int level, float intensity)
    {
        var music = Manager();
        // For level 5 the first call is level 4, which raises the intensity to 2, so the expected
        // 0 shows it being lowered again. In the other cases the same level is asked for twice.
        music.PlayNewLevelAudio(act, level == 5 ? 4 : level);
        music.PlayNewLevelAudio(act, level);
        Assert.Equal(intensity, Parameter(music, "Mid-level Intensity"));
        Assert.Equal(level, Parameter(music, "Level"));
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(9, 11)]
    public void Act_zero_and_the_finales_last_level_stop_the_music(int act, int level)
    {
        var music = Manager();
        music.PlayNewLevelAudio(3, 1);
        // The handle is taken while the music runs, because currentFMODInstance is empty after the
        // stop and the old instance must still be examined.
        var playing = music.CurrentMusic;
        music.PlayNewLevelAudio(act, level);
        Assert.Equal("", music.currentFMODInstance);
        Assert.NotEqual(PlaybackState.Playing, playing.PlaybackState);
    }

    [Fact]
    public void Act_five_closes_the_airlock_after_the_level_parameters()
    {
        var music = Manager();
        music.PlayNewLevelAudio(5, 2);
        // Set to 1 by hand, as if the sequence had run, so that the 0 after the next level must
        // come from PlayNewLevelAudio.
        music.CurrentMusic.SetParameter("Airlock Sequence", 1f);
        music.PlayNewLevelAudio(5, 3);
        Assert.Equal(0f, Parameter(music, "Airlock Sequence"));
    }

    [Theory]
    [InlineData(10)]
    [InlineData(-1)]
    public void An_act_outside_the_table_logs_and_leaves_the_music(int act)
    {
        var music = Manager();
        music.PlayNewLevelAudio(2, 1);
        // Both 10 and -1 lie outside the table's acts 1 to 9; the call must neither fault nor
        // touch what plays.
        music.PlayNewLevelAudio(act, 1);
        Assert.Equal("event:/Music/Act_2", music.currentFMODInstance);
        Assert.Contains(Logged, l => l.Contains($"no music for act {act}"));
        Assert.Empty(EngineRuntime.Faults);
    }

    [Fact]
    public void The_menu_music_starts_once_however_often_it_is_asked_for()
    {
        var music = Manager();
        var started = Starts();
        music.PlayMainMenuAudio();
        music.PlayMainMenuAudio();
        music.PlayTutorialBackgroundMusic();
        music.PlayTutorialBackgroundMusic();
        Assert.Equal(["event:/Music/Menu", "event:/Music/Tutorial"], started);
    }

    [Theory]
    [InlineData("Scenes/Act_1_Level_3_Cracked_Bridge.scene.json", "event:/Music/Act_1", 3f)]
    [InlineData("Scenes/Act_5_Level_1_Airlock_1_2.scene.json", "event:/Music/Act_5", 1f)]
    [InlineData("Scenes/Act_6_Level_7_Anything.scene.json", "event:/Music/Act_6", 6f)]
    [InlineData("Scenes/Act_4_Level_2_Anything.scene.json", "event:/Music/Act_4", 1f)]
    [InlineData("Scenes/Act_9_Level_3_Anything.scene.json", "event:/Music/Act_9", 2f)]
    [InlineData("Scenes/Act_9_Level_9_Epilogue.scene.json", "event:/Music/Act_9", 9f)]
    public void A_loaded_level_scene_chooses_its_music_from_its_name(string path, string music, float level)
    {
        var manager = Manager();
        var parsed = LevelIntro.Parse(path)!.Value;
        // Level 7 of act 6 asks for level 6's music, and level 2 of act 4 for level 1's, so the
        // Level heard can differ from the number in the path.
        var (now, _) = LevelIntro.MusicAtLoad(int.Parse(parsed.act), int.Parse(parsed.level));
        manager.PlayNewLevelAudio(now!.Value.act, now.Value.level);
        Assert.Equal(music, manager.currentFMODInstance);
        Assert.Equal(level, Parameter(manager, "Level"));
    }

    [Theory]
    [InlineData(4, 2, 4, 1, 4, 2)]
    [InlineData(9, 3, 9, 2, 9, 3)]
    public void Two_levels_change_their_music_on_the_first_turn(int act, int level, int nowAct, int nowLevel, int laterAct, int laterLevel)
    {
        // The first value is what plays at load, the second what the first turn brings: act 4
        // level 2 opens with level 1's music and then moves to its own.
        var (now, later) = LevelIntro.MusicAtLoad(act, level);
        Assert.Equal((nowAct, nowLevel), now);
        Assert.Equal((laterAct, laterLevel), later);
    }

    [Theory]
    [InlineData(7, 2)]
    [InlineData(8, 1)]
    [InlineData(8, 7)]
    public void The_levels_that_start_their_music_with_their_name_choose_none_at_load(int act, int level) =>
        Assert.Equal((null, null), LevelIntro.MusicAtLoad(act, level));

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_buses_follow_a_settings_record_loaded_before_or_after_the_manager_starts(bool loadedFirst)
    {
        var gm = Fixture.GameCore().Game;
        // Two orders are covered: a manager made after the record has to read it on starting, and
        // one already running has to react to onSettingsSaveDataLoaded.
        AudioManager? music = loadedFirst ? null : Manager();
        var record = gm.SettingsSaveData;
        record.masterVolume = 0.8f;
        record.backgroundVolume = 0.3f;
        record.voiceOverVolume = 0.6f;
        record.sfxVolume = 0.4f;
        // the buses still show what something else set since the record came in
        foreach (var bus in new[] { "Bus:/Master", "Bus:/Master/MasterMusic", "Bus:/Master/VOMaster", "Bus:/Master/SFXMaster" })
            AudioSystem.GetBus(bus).SetVolume(1f);
        if (loadedFirst) music = Manager();
        else gm.onSettingsSaveDataLoaded.Invoke();
        Assert.Equal((0.8f, 0.3f, 0.6f, 0.4f),
            (AudioSystem.GetBus("Bus:/Master").Volume, AudioSystem.GetBus("Bus:/Master/MasterMusic").Volume,
             AudioSystem.GetBus("Bus:/Master/VOMaster").Volume, AudioSystem.GetBus("Bus:/Master/SFXMaster").Volume));
        Assert.NotNull(music);
    }

    [Fact]
    public void A_glide_moves_from_the_value_an_earlier_entry_set_to_its_target()
    {
        var music = Manager();
        music.PlayNewLevelAudio(1, 1);
        // Entries are applied in order: the first jumps to -1, the second glides from there to 1
        // over one second. Half way that is -1 + 2 * 0.5 = 0, hence the range round zero; after
        // 1.1 seconds it has to be exactly 1.
        music.SetFMODEventParameters([
            new Corvella.Audio.FMODParamaterDef { parameter = "CurrentLevelProgress", value = -1f },
            new Corvella.Audio.FMODParamaterDef { parameter = "CurrentLevelProgress", value = 1f, lerp = true, lerpDuration = 1f }]);
        EngineRuntime.StepSeconds(0.5f, Dt);
        Assert.InRange(Parameter(music, "CurrentLevelProgress"), -0.1f, 0.1f);
        EngineRuntime.StepSeconds(0.6f, Dt);
        Assert.Equal(1f, Parameter(music, "CurrentLevelProgress"));
    }

    [Fact]
    public void Returning_to_the_menu_cuts_the_music_two_seconds_after_the_snapshot()
    {
        var music = Manager();
        music.PlayNewLevelAudio(2, 1);
        var playing = music.CurrentMusic;
        music.PushQuitToMenuSnapShot();
        Assert.NotEqual(PlaybackState.Stopped, music.quitToMenuEventInstance.PlaybackState);
        // 1.9 seconds in, the music still plays; 0.2 later, at 2.1, the two seconds are over and
        // it is cut outright.
        EngineRuntime.StepSeconds(1.9f, Dt);
        Assert.Equal("event:/Music/Act_2", music.currentFMODInstance);
        EngineRuntime.StepSeconds(0.2f, Dt);
        Assert.Equal("", music.currentFMODInstance);
        Assert.Equal(PlaybackState.Stopped, playing.PlaybackState);
    }

    [Theory]
    [InlineData(false, "")]
    [InlineData(true, "event:/Music/Act_2")]
    public void A_load_request_fades_the_music_unless_the_exit_was_reached_first(bool reachedExit, string after)
    {
        var core = Fixture.GameCore();
        var music = Manager();
        music.PlayNewLevelAudio(2, 1);
        var exit = new GameObject("Exit").AddComponent<LevelGoal>();
        new GameObject("Stop").AddComponent<FmodStopCurrentBGMOnLevelLoadRequest>();
        Frame();
        if (reachedExit) exit.onLevelEvent.Invoke();
        core.Scenes.onSceneLoadRequested.Invoke();
        Assert.Equal(after, music.currentFMODInstance);
    }

    [Theory]
    [InlineData(2.5f)]
    [InlineData(0f)]
    public void Sources_fade_back_to_their_own_volume_after_the_wait(float fade)
    {
        var source = new GameObject("Hum").AddComponent<AudioSource>();
        source.volume = 0.8f;
        var fader = source.gameObject.AddComponent<AudioFadeInAfterTime>();
        fader.targets = [source];
        fader.waitTime = 1f;
        fader.fadeDuration = fade;
        Frame();
        // The source's own 0.8 has to be remembered before it is silenced, since that is the level
        // the fade returns to.
        Assert.Equal(0f, source.volume);
        // With a fade of 2.5 this is 2.25 seconds in, half way up: 0.4, inside 0.3 to 0.5. With a
        // fade of 0 the range closes to 0.8 alone, so the volume jumps as soon as the wait ends.
        EngineRuntime.StepSeconds(1f + fade / 2f, Dt);
        Assert.InRange(source.volume, fade > 0 ? 0.3f : 0.8f, fade > 0 ? 0.5f : 0.8f);
        EngineRuntime.StepSeconds(fade / 2f + 0.1f, Dt);
        Assert.Equal(0.8f, source.volume);
    }
}

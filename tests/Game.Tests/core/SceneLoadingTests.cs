/*
 * Drives the scene loader through whole loads in stepped engine time and checks the events, the
 * cover, the cat, the turn state and the music along the way. A test first writes its small scenes
 * with UseLevels or UseScenes, which also resets the engine, and only then starts the managers
 * with GameCore, because a reset discards existing objects. Load requests a scene and steps until
 * the loader is idle. Tests that look inside a load call LoadSceneAsync themselves and step on
 * with StepUntil, reading state in listeners or in the condition. Listeners are often added after
 * a first load so that its events are not counted.
 */
using Mindpaw.Engine;
using Mindpaw.Engine.Navigation;
using Mindpaw.Engine.UI;
using Ostrevane;
using static Game.Tests.SceneLoadingFixture;

namespace Game.Tests;

public class SceneLoadingTests : GameTest
{
    /// <summary>
    /// The JSON stops inside an object, so the file exists and has a build index but cannot be
    /// parsed.
    /// </summary>
    const string Broken = """{ "objects": [ { "name": "Half" """;
    /// <summary>
    /// The graph has scanOnStart off, so a load that leaves it with nodes has not relied on the
    /// component's own scan at start.
    /// </summary>
    const string PathfinderLevel = """
        { "objects": [
          { "name": "Level", "components": [ { "$type": "LevelManager" } ] },
          { "name": "Graph", "components": [ { "$type": "Pathfinder", "scanOnStart": false,
              "graphs": [ { "width": 4, "depth": 3, "nodeSize": 1 } ] } ] } ] }
        """;

    /// <summary>
    /// The single grid row asks for a wall, a piece whose template does not exist, and another
    /// wall. Skipping just the middle piece therefore leaves two walls to count.
    /// </summary>
    const string MissingPiece = """
        { "objects": [ { "name": "Level", "components": [ { "$type": "LevelManager" } ] } ],
          "grid": { "rows": [ "#P#" ], "legend": { "#": "Templates/LevelWall", "P": "Templates/NoSuchPiece" } } }
        """;

    /// <summary>
    /// The spawn point stands away from the origin and is turned 90 degrees about the vertical, so
    /// a cat that was never placed cannot pass for one that was. Its visible child lets a test
    /// check that the marker is not drawn in play.
    /// </summary>
    const string SpawnLevel = """
        { "objects": [
          { "name": "Level", "components": [ { "$type": "LevelManager" } ] },
          { "name": "Spawn", "position": [2, 0, 3], "rotation": [0, 90, 0], "components": [ { "$type": "PlayerSpawnPoint" } ],
            "children": [ { "name": "Marker", "components": [ { "$type": "MeshRenderer", "mesh": "Cube" } ] } ] } ] }
        """;

    /// <summary>
    /// Index 8 is left free and nothing lies above 80; the refusal test relies on both gaps. Levels
    /// 3 and 5 share the spawn scene, so differences between them come from the build index or name
    /// and not from the content.
    /// </summary>
    void UseLevels() => UseScenes(DataDir,
        (1, "Splash", Empty), (2, "Menu", Empty), (3, "Act_0_Level_1_Tutorial", SpawnLevel),
        (4, "Act_1_Level_1_First", PathfinderLevel), (5, "Act_1_Level_2_Second", SpawnLevel),
        (6, "Act_1_Level_3_Missing", MissingPiece), (7, "Act_1_Level_4_Broken", Broken), (80, "Credits", Empty));

    [Fact]
    public void A_load_covers_the_screen_swaps_the_level_and_raises_its_events_in_order()
    {
        UseLevels();
        var core = GameCore();
        // A level has to be in place before the load under test, or there would be nothing to
        // unload. The listeners follow afterwards, so the list holds just the second load's
        // events.
        Load(core.Loader, 5);
        var events = new List<string>();
        // Game time is not negative here, so -1 marks a moment that has not come yet.
        float requested = Time.time, shown = -1f;
        float coverAtUnload = -1f;
        bool lockedAtUnload = false;
        core.Loader.onSceneLoadRequested.AddListener(() => events.Add("requested"));
        core.Loader.onLevelUnlaoded.AddListener(() =>
        {
            events.Add("unloaded");
            // The cover and the lock are read inside the event, since both are back to normal by
            // the time the load is over.
            coverAtUnload = core.Loader.sceneTransition!.alpha;
            lockedAtUnload = core.Hand.Locked;
        });
        core.Loader.onSceneLoaded.AddListener(() => { events.Add("loaded"); shown = Time.time; });

        core.Loader.LoadSceneAsync(4);
        Assert.True(core.Loader.Loading);
        // Waits for the loaded event and not for an idle loader, because the two are different
        // moments: Loading is still true when the event arrives, as checked further down.
        Assert.True(StepUntil(() => shown >= 0f));

        Assert.Equal(["requested", "unloaded", "loaded"], events);
        Assert.Equal(1f, coverAtUnload);
        Assert.True(lockedAtUnload);
        Assert.False(core.Hand.Locked);
        Assert.Equal(0f, core.Loader.sceneTransition!.alpha);
        Assert.Equal(1f, core.Loader.progressBar!.value);
        Assert.False(SceneManager.GetSceneByBuildIndex(5).isLoaded);
        Assert.Equal(4, SceneManager.GetActiveScene().buildIndex);
        Assert.Equal(4, core.Loader.CurrentScene);
        Assert.Equal(4, core.Game.GameSaveData.PreviouslyPlayedLevel);
        Assert.NotEmpty(Pathfinder.active!.graphs[0].nodes);
        // the cover fades in (0.5 s), then at least 3 s pass before the cover fades out (0.5 s)
        Assert.InRange(shown - requested, 4f, 4.2f);
        Assert.True(core.Loader.Loading);
        // The loader stays busy for up to about a second after the level is shown; a request made
        // in that time would still count as one during a load.
        EngineRuntime.StepSeconds(1.05f, Dt);
        Assert.False(core.Loader.Loading);
    }

    /// <summary>A level-name card that records what it plays and animates until told to stop.</summary>
    public sealed class RecordingLevelIntro : LevelIntro
    {
        /// <summary>
        /// The flags are taken when the card is played. The old level is fixed as build index 5, so
        /// the record only makes sense for a load that leaves level 5.
        /// </summary>
        public readonly List<(int buildIdx, bool oldLevelLoaded, bool newLevelLoaded)> Played = new();

        /// <summary>
        /// Leaves IsAnimating set, which holds the load back until the test calls Finish.
        /// </summary>
        public override void DoPlayLevelNameIntro(int buildIdx)
        {
            Played.Add((buildIdx, SceneManager.GetSceneByBuildIndex(5).isLoaded, SceneManager.GetSceneByBuildIndex(buildIdx).isLoaded));
            IsAnimating = true;
        }

        public void Finish() => IsAnimating = false;
    }

    [Fact]
    public void The_level_name_card_plays_between_the_unload_and_the_load_and_the_load_waits_for_it()
    {
        UseLevels();
        var core = GameCore();
        Load(core.Loader, 5);
        var card = new GameObject("LevelIntro").AddComponent<RecordingLevelIntro>();
        // New objects belong to the active level, so without this the card would be destroyed
        // together with level 5 before it could play.
        EngineObject.DontDestroyOnLoad(card.gameObject);

        core.Loader.LoadSceneAsync(4);
        Assert.True(StepUntil(() => card.Played.Count > 0));
        // Neither level is loaded at this point: 5 is already gone and 4 has not come in.
        Assert.Equal([(4, false, false)], card.Played);
        // Five seconds is longer than the roughly four a load takes to show its level, so a loader
        // still waiting here is waiting for the card and not for its minimum time.
        EngineRuntime.StepSeconds(5f, Dt);
        Assert.True(core.Loader.Loading);
        Assert.False(SceneManager.GetSceneByBuildIndex(4).isLoaded);

        card.Finish();
        Assert.True(StepUntil(() => !core.Loader.Loading));
        Assert.Equal(4, core.Loader.CurrentScene);
        Assert.True(SceneManager.GetSceneByBuildIndex(4).isLoaded);
        Assert.Single(card.Played);
    }

    [Fact]
    public void Attempts_count_reloads_of_the_same_level_and_start_again_after_another()
    {
        UseLevels();
        var core = GameCore();
        var seen = new List<int>();
        core.Loader.onSceneLoaded.AddListener(() => seen.Add(core.Loader.AttemptAtCurrentScene));

        // The first visit to 4 gives 0 and its three reloads give 1, 2 and 3. Level 5 starts at 0,
        // and the return to 4 is 0 again and not 4, because a visit to another level ends the run
        // of attempts.
        foreach (int level in new[] { 4, 4, 4, 4, 5, 4 }) Load(core.Loader, level);

        Assert.Equal([0, 1, 2, 3, 0, 0], seen);
        // The setter writes to the entry of the current scene, which is level 4 after the last
        // load.
        core.Loader.AttemptAtCurrentScene = 7;
        Assert.Equal(7, core.Loader.attempts[4]);
    }

    [Fact]
    public void A_request_during_a_load_changes_nothing()
    {
        UseLevels();
        var core = GameCore();
        int requests = 0;
        core.Loader.onSceneLoadRequested.AddListener(() => requests++);

        core.Loader.LoadSceneAsync(4);
        // Lets the first load get under way, so the second request arrives in the middle of it.
        Frame(30);
        core.Loader.LoadSceneAsync(5);
        Assert.True(StepUntil(() => !core.Loader.Loading));

        // The refused request must not even raise the requested event, since listeners would take
        // it for the start of a new load.
        Assert.Equal(1, requests);
        Assert.Equal(4, core.Loader.CurrentScene);
        Assert.False(SceneManager.GetSceneByBuildIndex(5).isLoaded);
    }

    /// <summary>
    /// 8 is a gap between used indices, while 300 lies beyond the highest one, so both a hole and
    /// an overrun are covered.
    /// </summary>
    [Theory]
    [InlineData(8)]
    [InlineData(300)]
    public void A_build_index_without_a_scene_is_refused_with_a_log_line(int index)
    {
        UseLevels();
        var core = GameCore();
        Load(core.Loader, 4);

        core.Loader.LoadSceneAsync(index);

        // Checked without stepping: the refusal happens inside the call, before any load begins.
        Assert.False(core.Loader.Loading);
        Assert.Contains(Logged, l => l.Contains($"build index {index} holds no scene"));
        // One frame gives a cover fade started by mistake the chance to show in the alpha.
        Frame();
        Assert.Equal(0f, core.Loader.sceneTransition!.alpha);
        Assert.True(SceneManager.GetSceneByBuildIndex(4).isLoaded);
    }

    [Fact]
    public void A_level_that_cannot_be_read_sends_the_player_to_the_menu()
    {
        UseLevels();
        // The tests with bad content turn strict mode off, because they expect the loader to
        // recover and report.
        Content.Strict = false;
        var core = GameCore();
        Load(core.Loader, 4);

        // One call spans both the failed level and the menu that replaces it, because Loading
        // stays true in between.
        Load(core.Loader, 7);

        Assert.Contains(Logged, l => l.Contains("build index 7 could not be loaded"));
        Assert.Equal(2, core.Loader.CurrentScene);
        Assert.True(SceneManager.GetSceneByBuildIndex(2).isLoaded);
        Assert.False(SceneManager.GetSceneByBuildIndex(4).isLoaded);
        Assert.Equal(0f, core.Loader.sceneTransition!.alpha);
    }

    /// <summary>
    /// This menu asks for level 3 by itself. If level 3 is the broken one, falling back to the menu
    /// would request it again, and so on without end.
    /// </summary>
    const string PassingMenu = """{ "objects": [ { "name": "Menu", "components": [ { "$type": "PassThroughScene", "nextBuildIndex": 3 } ] } ] }""";

    [Theory]
    [InlineData(3, 2, true)]  // the first level: the menu would ask for it again; it stays and names the file instead
    [InlineData(4, 3, false)] // a later level: the menu passes on to the first level, which the player can play
    public void A_level_that_cannot_be_read_leads_where_the_player_can_act_never_into_a_cycle_of_loads(int broken, int endsIn, bool named)
    {
        UseScenes(DataDir, (1, "Splash", Empty), (2, "Menu", PassingMenu),
            (3, "Tutorial", broken == 3 ? Broken : SpawnLevel), (4, "Act_1_Level_1_First", broken == 4 ? Broken : SpawnLevel));
        Content.Strict = false;
        var core = GameCore();
        // Starts from a level that works where there is one. This comes before the listener, so it
        // does not add to the count.
        if (broken != 3) Load(core.Loader, 3);
        int requests = 0;
        core.Loader.onSceneLoadRequested.AddListener(() => requests++);

        core.Loader.LoadSceneAsync(broken);
        // The condition is never true, so the full 40 seconds are stepped and the result is
        // ignored. Stopping at the first idle moment could miss a request the menu makes
        // afterwards, and a cycle would show up as extra requests.
        StepUntil(() => false, 40f);

        Assert.Equal(named ? 2 : 3, requests); // the broken level, the menu, and (from a later level) the first level
        Assert.False(core.Loader.Loading);
        Assert.Equal(endsIn, core.Loader.CurrentScene);
        Assert.True(SceneManager.GetSceneByBuildIndex(endsIn).isLoaded);
        Assert.Equal(named, BrokenContentScreen.Showing);
        Assert.Equal(named ? [$"Scenes/{SceneManager.GetSceneNameByBuildIndex(broken)}.scene.json"] : [], BrokenContentScreen.Files);
        // Naming the broken file also sets the exit code; a recovery that leaves the player in a
        // playable level keeps it at 0.
        Assert.Equal(named ? BrokenContentScreen.ExitCode : 0, Application.ExitCode);
        if (!named)
        {
            Assert.Equal(0f, core.Loader.sceneTransition!.alpha);
            Assert.False(core.Hand.Locked);
        }
    }

    [Fact]
    public void A_level_naming_a_missing_piece_loads_without_it_and_says_which()
    {
        UseLevels();
        Content.Strict = false;
        var core = GameCore();

        Load(core.Loader, 6);

        Assert.Contains(Logged, l => l.Contains("Templates/NoSuchPiece"));
        Assert.Equal(6, core.Loader.CurrentScene);
        Assert.NotNull(LevelManager.Instance);
        // The walls are found by the start of their object name, which is not the template's file
        // name.
        Assert.Equal(2, SceneManager.GetSceneByBuildIndex(6).GetRootGameObjects().Count(g => g.name.StartsWith("Wall")));
    }

    [Fact]
    public void The_menu_loaded_from_the_splash_unloads_nothing_and_the_credits_fade_through_white()
    {
        UseLevels();
        var core = GameCore();
        // Brings the splash in through the engine and not the loader, so the loader meets a scene
        // it did not load itself.
        EngineRuntime.LoadSceneNow("Splash", LoadSceneMode.Additive);
        var coverImage = core.Loader.sceneTransition!.GetComponentInChildren<Image>()!;

        Load(core.Loader, 2);
        Assert.True(SceneManager.GetSceneByBuildIndex(1).isLoaded);
        // The colour stays on the image after the fade, so it can be read once the load is over.
        Assert.Equal(new Color(0, 0, 0, 1), coverImage.color);

        Load(core.Loader, 80);
        Assert.False(SceneManager.GetSceneByBuildIndex(2).isLoaded);
        Assert.Equal(new Color(1, 1, 1, 1), coverImage.color);
        // The bar takes the opposite colour of the white cover, as it would not show against it
        // otherwise.
        Assert.Equal(new Color(0, 0, 0, 1), core.Loader.progressImagesToReColor[0].color);
    }

    [Fact]
    public void The_cat_is_made_once_kept_across_loads_and_hidden_while_loading()
    {
        UseLevels();
        var core = GameCore();
        var cat = core.Cat!;
        Assert.Equal("Player", cat.name);
        // The cat exists as soon as start-up is finished, but stays inactive until a level is
        // shown.
        Assert.False(cat.gameObject.activeSelf);
        Assert.Contains("Spawned Player", Logged);

        core.Loader.LoadSceneAsync(4);
        bool hiddenAtUnload = false;
        // Adding the listener after the request is early enough, because the cover has to fade in
        // over later frames before anything is unloaded.
        core.Loader.onLevelUnlaoded.AddListener(() => hiddenAtUnload = !cat.gameObject.activeSelf);
        Assert.True(StepUntil(() => !core.Loader.Loading));
        Load(core.Loader, 5);

        Assert.True(hiddenAtUnload);
        // A destroyed engine object can still be a non-null reference, so the test uses the
        // conversion to bool and not a null check.
        Assert.True(cat);
        Assert.True(cat.gameObject.activeSelf);
        Assert.Single(EngineObject.FindObjectsByType<Player>());
    }

    [Fact]
    public void A_cat_a_level_object_carries_when_the_level_is_left_is_kept_for_the_next_level()
    {
        UseLevels();
        var core = GameCore();
        Load(core.Loader, 5);
        var cat = core.Cat!;
        var forks = new GameObject("Forks");
        // Confirms that the carrier belongs to the level and will be destroyed with it; otherwise
        // the test would prove nothing about rescuing its child.
        Assert.Equal("Act_1_Level_2_Second", forks.scene.name);
        cat.transform.SetParent(forks.transform, true);

        Load(core.Loader, 5);
        Assert.True(cat);
        Assert.Null(cat.transform.parent);

        // set down again before the level is left: still the level's
        cat.transform.SetParent(new GameObject("Forks").transform, true);
        cat.transform.SetParent(null, true);
        Load(core.Loader, 5);

        Assert.True(cat);
        Assert.Null(cat.transform.parent);
        Assert.True(cat.gameObject.activeSelf);
        Assert.Equal(new Vector3(2, 0, 3), cat.transform.position);
        // The singleton still points to the same cat, so the reload has not put a second one in
        // its place.
        Assert.Same(cat, Player.Instance);
    }

    [Theory]
    [InlineData(3, true)]
    [InlineData(5, false)]
    public void The_cat_is_placed_at_the_spawn_point_and_sleeps_in_the_first_two_levels(int level, bool asleep)
    {
        UseLevels();
        // The game's own template is needed for its animator, which the bare template made by the
        // fixture does not have.
        var core = GameCore(realCat: true);

        Load(core.Loader, level);

        var cat = core.Cat!;
        Assert.Equal(new Vector3(2, 0, 3), cat.transform.position);
        // Compared to two decimals, since the angle goes through a quaternion and back.
        Assert.Equal(90f, Quat.ToEuler(cat.transform.rotation).Y, 2);
        Assert.True(cat.gameObject.activeInHierarchy);
        Assert.Equal(asleep, cat.PlayerAnimator!.animator!.GetBool("Sleep"));
        // Only an enabled renderer fails this. A marker that is missing, inactive or has no
        // renderer counts as hidden.
        Assert.False(GameObject.Find("Marker")?.GetComponent<MeshRenderer>()?.enabled ?? false);
    }

    [Fact]
    public void Without_a_cat_template_the_loader_still_starts_and_says_why()
    {
        UseLevels();
        // GameCore throws if start-up does not finish, so getting past this call already shows
        // that the missing template does not block it.
        var core = GameCore(withCat: false);

        Load(core.Loader, 4);

        Assert.Null(core.Cat);
        Assert.Contains(Logged, l => l.Contains("no player template"));
        Assert.Equal(4, core.Loader.CurrentScene);
    }

    [Fact]
    public void The_reset_bar_fills_over_five_seconds_in_a_level_and_not_in_the_menu()
    {
        UseLevels();
        var core = GameCore();
        var bar = core.Loader.sceneResetProgressBar!;
        Load(core.Loader, 2);

        core.Loader.BeginSceneReset();
        Frame();
        Assert.False(bar.gameObject.activeSelf);

        Load(core.Loader, 4);
        core.Loader.BeginSceneReset();
        // Half of the five seconds gives a value of 0.5; the margin of 0.02 is a tenth of a second
        // of stepping.
        EngineRuntime.StepSeconds(2.5f, Dt);
        Assert.True(bar.gameObject.activeSelf);
        Assert.InRange(bar.value, 0.48f, 0.52f);

        // Together with the first 2.5 seconds this makes 5.1, just past the end, where the bar
        // hides and returns to zero.
        EngineRuntime.StepSeconds(2.6f, Dt);
        Assert.False(bar.gameObject.activeSelf);
        Assert.Equal(0f, bar.value);
    }

    public static TheoryData<string> TurnsLeftBehind => new() { "idle", "world turn", "walk", "pending world turn", "cut-scene lock" };

    [Theory, MemberData(nameof(TurnsLeftBehind))]
    public void A_level_left_mid_turn_leaves_nothing_of_its_turn_to_the_cover_or_the_next_level(string left)
    {
        UseLevels();
        var core = GameCore();
        var gm = core.Game;
        // The world-turn sprite must be a real one, so that an override left on the rewind button
        // can be told from none.
        var tex = new Texture2D(1, 1);
        gm.worldTurnSprite = Sprite.Create(tex, new Rect(0, 0, 1, 1), Vector2.Zero);
        gm.rewindButtonImage = new GameObject("Rewind").AddComponent<Image>();
        var gear = new GameObject("Gear").AddComponent<TurnTimerBehaviour>();
        gm.turnTimer.Add(gear);
        Load(core.Loader, 4);
        if (left != "idle") gm.LockGameControls(true, true);
        // Rewind is on only in the idle case, so there the loader has to turn it off itself; the
        // other cases start with it off.
        RewindStack.rewindAvailable = left == "idle";
        switch (left)
        {
            case "world turn": gm.EndTurn(false); break;
            // The load begins while the cat is still on this path, so the turn action at its end
            // must not be carried into the next level.
            case "walk": core.Cat!.SetMovementCurve([Vector3.Zero, new(0, 0, 1), new(0, 0, 2), new(0, 0, 3)], core.Cat.onPlayerTurnAction); break;
            // the cat's action is done; its world turn would start after the start delay
            case "pending world turn": core.Cat!.onPlayerTurnAction.Invoke(); break;
            case "cut-scene lock": gm.LockGameControlsTimeline(true, true, true); break;
        }
        // The counters are attached after the state is set up, so a world turn begun above is not
        // counted as started. Zero for both then means that no new turn starts and that the
        // running one never reports its end.
        int worldTurns = 0, worldTurnsEnded = 0;
        gm.OnWorldTurnEvent.AddListener(() => worldTurns++);
        gm.OnWorldTurnEndedEvent.AddListener(() => worldTurnsEnded++);
        var underCover = new List<string>();

        core.Loader.LoadSceneAsync(5);
        Assert.True(StepUntil(() =>
        {
            // StepUntil evaluates the condition before each frame, so it also serves as a probe,
            // taking a sample whenever the cover is fully opaque.
            if (core.Loader.sceneTransition!.alpha >= 1f)
                underCover.Add($"locked={core.Hand.Locked} rewind={RewindStack.rewindAvailable} gear={gear.gameObject.activeSelf} sprite={gm.rewindButtonImage.overrideSprite is not null}");
            return !core.Loader.Loading;
        }));

        // The check of all samples would pass on an empty list, so at least one sample is required
        // first.
        Assert.NotEmpty(underCover);
        Assert.All(underCover, c => Assert.Equal("locked=True rewind=False gear=False sprite=False", c));
        Assert.Equal((0, 0), (worldTurns, worldTurnsEnded));
        Assert.False(core.Hand.Locked);
        Assert.False(gm.IsLockedFromTimeline);
        Assert.False(gm.WorldTurnRunning);

        // the next level's turns run as usual
        gm.EndTurn(false);
        // A full turn fits into this time. One start and one end show that the listeners still
        // work and that nothing from the old turn blocks or doubles the new one.
        EngineRuntime.StepSeconds(3.5f, Dt);
        Assert.Equal((1, 1), (worldTurns, worldTurnsEnded));
        Assert.False(core.Hand.Locked);
    }

    [Theory]
    [InlineData(80, false)]
    [InlineData(5, true)]
    public void The_music_stops_before_the_credits_load_and_plays_on_into_a_level(int target, bool playsOn)
    {
        UseLevels();
        var music = new GameObject("Music").AddComponent<AudioManager>();
        var core = GameCore();
        Load(core.Loader, 4);
        music.PlayNewFMODBackgroundAudioCrossfade("event:/Music/Act_1");
        // Holds on to this track, because the manager's current music may be another one by the
        // time the level is in.
        var act = music.CurrentMusic;
        // Stays null if the target scene is never loaded, which equals neither expected value and
        // so fails the test.
        bool? playingWhenLoaded = null;
        SceneManager.sceneLoaded += (scene, _) =>
        {
            if (scene.buildIndex == target) playingWhenLoaded = act.PlaybackState == Mindpaw.Engine.Audio.PlaybackState.Playing;
        };

        Load(core.Loader, target);

        Assert.Equal(playsOn, playingWhenLoaded);
    }

    [Fact]
    public void The_levels_opening_cut_scene_plays_one_second_after_the_level_is_shown()
    {
        // The director does not play on awake, so it starts only when something asks it to.
        const string WithCutScene = """
            { "objects": [
              { "name": "Level", "components": [ { "$type": "LevelManager" } ] },
              { "id": "intro", "name": "Intro", "components": [ { "$type": "PlayableDirector", "playOnAwake": false } ] },
              { "name": "CutScenes", "components": [ { "$type": "TimelineController", "initialDirectorToPlay": { "$ref": "intro", "$type": "PlayableDirector" } } ] } ] }
            """;
        UseScenes(DataDir, (1, "Splash", Empty), (2, "Menu", Empty), (4, "Act_1_Level_1_Intro", WithCutScene));
        var core = GameCore();
        float shown = -1f, played = -1f;
        core.Loader.onSceneLoaded.AddListener(() =>
        {
            shown = Time.time;
            // The controller comes with the level, so it can only be reached once the level is
            // loaded. The delay before the cut scene leaves time to attach the asset and the
            // listener here.
            var intro = TimelineController.Instance!.initialDirectorToPlay!;
            intro.playableAsset = DataAsset.Create<Mindpaw.Engine.Timeline.TimelineAsset>();
            intro.played += _ => played = Time.time;
        });

        Load(core.Loader, 4);

        Assert.True(shown >= 0f && played >= 0f);
        // The upper bound allows the start to fall on the next frame, with half a frame to spare
        // for rounding.
        Assert.InRange(played - shown, 1f, 1f + 1.5f * Dt);
    }
}

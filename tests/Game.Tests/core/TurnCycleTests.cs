/*
 * Plays whole turns on a stepped clock and checks what the GameManager does with them: when its
 * events fire, how long the world turn lasts, when the hand and the taps are locked, and what is
 * reset at the end. A test builds the managers, often adds a level, attaches an EventClock and
 * calls EndTurn. The world and turn-ended events are raised inside that call, so listeners must be
 * attached before it. The world-ended event comes later, once the level is still and the end delay
 * has passed, so the tests step time to reach it.
 */
using Mindpaw.Engine;
using Ostrevane;
using Mindpaw.Engine.UI;

namespace Game.Tests;

public class TurnCycleTests : GameTest
{
    /// <summary>Frame times at which each turn event fired, on a fixed 0.25 s clock.</summary>
    sealed class EventClock
    {
        public readonly List<(string name, float time, int frame)> Events = new();
        public EventClock(GameManager gm)
        {
            gm.OnWorldTurnEvent.AddListener(() => Events.Add(("world", Time.time, Time.frameCount)));
            gm.OnTurnEndedEvent.AddListener(() => Events.Add(("turnEnded", Time.time, Time.frameCount)));
            gm.OnWorldTurnEndedEvent.AddListener(() => Events.Add(("worldEnded", Time.time, Time.frameCount)));
        }
        /// <summary>
        /// Single throws if the event never fired and also if it fired twice, so each lookup checks
        /// that it came exactly once.
        /// </summary>
        public float TimeOf(string name) => Events.Single(e => e.name == name).time;
    }

    [Theory]
    // defaultWorldTurnDuration, worldTurnEndDelay, with a level (no actors) or none
    [InlineData(1f, 2f, true)]
    [InlineData(1f, 2f, false)]
    [InlineData(0.5f, 0.25f, true)]
    public void An_empty_world_turn_lasts_the_default_duration_plus_the_end_delay(float duration, float endDelay, bool withLevel)
    {
        var core = Fixture.GameCore(endDelay);
        core.Game.defaultWorldTurnDuration = duration;
        if (withLevel) Fixture.Level();
        // The durations used here are whole multiples of this 0.25 s step, so the end falls on a
        // frame: 1 + 2 s is 12 steps, 0.5 + 0.25 s is 3.
        EngineRuntime.Step(0.25f);
        var clock = new EventClock(core.Game);
        float start = Time.time;

        core.Game.EndTurn(false);
        // The extra second leaves room for a late end, which the exact time check below would then
        // catch.
        EngineRuntime.StepSeconds(duration + endDelay + 1f, 0.25f);

        // The clock does not move during EndTurn, so the world event carries the starting time.
        Assert.Equal(start, clock.TimeOf("world"));
        Assert.Equal(start + duration + endDelay, clock.TimeOf("worldEnded"), 3);
        Assert.True(RewindStack.rewindAvailable);
    }

    [Fact]
    public void Turn_ended_is_raised_in_the_same_frame_as_the_world_turn_before_any_actor_finished()
    {
        var core = Fixture.GameCore();
        var (level, _) = Fixture.Level();
        Fixture.Actor<FakeActor>("slow", a => a.framesToFinish = 5);
        Frame();
        // The property is read for its side effect, not its value, so this line has to stay before
        // EndTurn.
        _ = level.AiManager;
        var clock = new EventClock(core.Game);
        var callsAtTurnEnded = new List<string>();
        // The listener copies the calls made so far, because the actor's list keeps growing after
        // the event. The copy shows that the slow actor had begun its turn but not finished it.
        core.Game.OnTurnEndedEvent.AddListener(() => callsAtTurnEnded.AddRange(FakeActor.Calls));

        core.Game.EndTurn(false);

        Assert.Equal(new[] { "world", "turnEnded" }, clock.Events.Select(e => e.name));
        Assert.Equal(clock.Events[0].frame, clock.Events[1].frame);
        Assert.Contains(callsAtTurnEnded, c => c.StartsWith("slow:turn"));
        Assert.DoesNotContain(callsAtTurnEnded, c => c.Contains(":done"));
    }

    [Fact]
    public void A_busy_world_turn_ends_the_end_delay_after_the_level_is_still_and_then_hands_control_back()
    {
        var core = Fixture.GameCore(worldTurnEndDelay: 0.5f);
        var (level, _) = Fixture.Level();
        Fixture.Actor<FakeActor>("robot", a => a.framesToFinish = 30);
        Frame();
        _ = level.AiManager; // the input manager's per-frame poll makes the runner before the first turn
        // The controls are locked first, so that the unlocked hand and taps at the end show that
        // the turn released them.
        core.Game.LockGameControls(true, true);
        // An open card group with one recorded change gives the turn something to undo, and the
        // stack must still hold it when the turn is over.
        core.Rewind.AddCardToStack(null, 0, ENullCardType.Power);
        var owner = Fixture.Actor<UndoOwner>("box");
        owner.Change("move", 1);
        var clock = new EventClock(core.Game);
        var moved = new List<float>();
        level.OnWorldTurnStart += () => moved.Add(Time.time);

        core.Game.EndTurn(false);
        Assert.True(level.LevelUpdating);
        while (!FakeActor.Calls.Any(c => c.Contains(":done"))) Frame();
        // The end delay is measured from this moment, when the actor has reported itself done, not
        // from the start of the turn.
        float done = Time.time;
        Assert.DoesNotContain(clock.Events, e => e.name == "worldEnded");
        Assert.True(core.Hand.Locked);

        EngineRuntime.StepSeconds(1f);

        Assert.Single(moved);
        // The lower bound allows for float error, and the upper one gives the managers two frames
        // to notice that the level is still.
        Assert.InRange(clock.TimeOf("worldEnded") - done, 0.5f - 1e-3f, 0.5f + 2 * Dt);
        Assert.False(core.Hand.Locked);
        Assert.True(core.Taps.enabled);
        Assert.False(core.Rewind.CardStackEmpty);
        Assert.True(RewindStack.rewindAvailable);
    }

    [Fact]
    public void The_world_turn_end_waits_again_while_the_level_turns_busy_during_the_end_delay()
    {
        var core = Fixture.GameCore(worldTurnEndDelay: 0.5f);
        var (level, _) = Fixture.Level();
        Frame();
        var clock = new EventClock(core.Game);

        core.Game.EndTurn(false);
        // This stops inside the end delay, so the level turns busy when its turn was already about
        // to end.
        EngineRuntime.StepSeconds(1.25f);
        level.IncrementCurrentWorldTurnObjectCount();
        // Without the raised count the turn would have ended within this second.
        EngineRuntime.StepSeconds(1f);
        Assert.DoesNotContain(clock.Events, e => e.name == "worldEnded");

        level.DecrementCurrentWorldTurnObjectCount();
        // One frame is enough after the count drops, so the 0.5 s delay is not run through a
        // second time.
        Frame();
        Assert.Contains(clock.Events, e => e.name == "worldEnded");
    }

    [Fact]
    public void The_world_turn_end_switches_the_rewind_look_off_and_caches_the_tiles_anew()
    {
        var core = Fixture.GameCore(worldTurnEndDelay: 0.25f);
        // The baked grid is all invalid, so a true answer from ValidTile must come from the
        // registered lift.
        var (level, _) = Fixture.Level(allValid: false);
        var plane = new GameObject("Plane");
        new GameObject("FastForward").transform.SetParent(plane.transform);
        new GameObject("Rewind").transform.SetParent(plane.transform);
        core.Rewind.rewindPlaneForIcons = plane;
        // The indicator fields are filled from the plane's children, so the children must exist
        // and the plane be assigned before this call. The next line already uses one of the
        // fields.
        core.Rewind.CacheIndicators();
        core.Rewind.fastForwardIndicator!.SetActive(true);
        var pass = new GameObject("Camera").AddComponent<PostEffectRender>();
        core.Rewind.postEffectRender = pass;
        var lift = new GameObject("Lift Top");
        lift.transform.position = new Vector3(2, 0, 3);
        level.RegisterValidTransform(lift.transform);
        Frame();

        core.Game.EndTurn(false);
        // the lift carries its top along during the world turn
        lift.transform.position = new Vector3(4, 0, 3);
        // After one second the turn is still running: the rewind look is on and the cache still
        // holds the lift's old place.
        EngineRuntime.StepSeconds(1f);
        Assert.True(plane.activeSelf && pass.enabled);
        Assert.True(level.ValidTile(new Vector3(2, 0, 3)));
        Assert.False(level.ValidTile(new Vector3(4, 0, 3)));

        // By 1.5 s the turn has ended, and the cached cell has moved from (2, 0, 3) to (4, 0, 3).
        EngineRuntime.StepSeconds(0.5f);
        Assert.False(plane.activeSelf);
        Assert.False(core.Rewind.fastForwardIndicator.activeSelf);
        Assert.False(core.Rewind.rewindIndicator!.activeSelf);
        Assert.False(pass.enabled);
        Assert.False(level.ValidTile(new Vector3(2, 0, 3)));
        Assert.True(level.ValidTile(new Vector3(4, 0, 3)));
    }

    [Fact]
    public void EndTurn_is_ignored_while_the_level_ends_unless_forced()
    {
        var core = Fixture.GameCore();
        Fixture.Level();
        Frame();
        var clock = new EventClock(core.Game);
        core.Game.endingLevel = true;

        core.Game.EndTurn(false);
        Assert.Empty(clock.Events);

        // The forced call goes through although endingLevel is still set.
        core.Game.EndTurn(true);
        Assert.Equal(new[] { "world", "turnEnded" }, clock.Events.Select(e => e.name));
    }

    [Fact]
    public void A_death_during_the_world_turn_leaves_the_hand_locked()
    {
        var core = Fixture.GameCore(0.25f);
        var (_, cat) = Fixture.Level();
        Frame();
        core.Game.LockGameControls(true, true);
        // Two seconds are more than this turn needs, so the lock that remains is due to the dying
        // cat and not to a turn still in progress.
        cat.Dying = true;

        core.Game.EndTurn(false);
        EngineRuntime.StepSeconds(2f);

        Assert.True(core.Hand.Locked);
        Assert.False(core.Taps.enabled);
    }

    [Fact]
    public void The_turn_indicator_shows_the_phase_and_a_card_without_a_curve_leaves_it()
    {
        var core = Fixture.GameCore(0.25f);
        var gm = core.Game;
        var tex = new Texture2D(1, 1);
        // Both sprites are cut from one texture but are separate objects, which lets Assert.Same
        // tell the two phases apart.
        gm.playerTurnSprite = Sprite.Create(tex, new Rect(0, 0, 1, 1), Vector2.Zero);
        gm.worldTurnSprite = Sprite.Create(tex, new Rect(0, 0, 1, 1), Vector2.Zero);
        gm.rewindButtonImage = new GameObject("Rewind").AddComponent<Image>();
        gm.turnAnimateImage = new GameObject("Fill").AddComponent<Image>();
        var timer = new GameObject("Timer").AddComponent<TurnTimerBehaviour>();
        // The timer starts inactive, so that being shown can only come from StartPlayerTurn.
        timer.gameObject.SetActive(false);
        gm.turnTimer.Add(timer);
        int started = 0;
        gm.onPlayerTurnStarted.AddListener(() => started++);

        // With false, the start of the turn leaves the indicator alone: no sprite is set and the
        // timer stays hidden.
        gm.StartPlayerTurn(false);
        Assert.Null(gm.rewindButtonImage.overrideSprite);
        Assert.False(timer.gameObject.activeSelf);

        gm.StartPlayerTurn(true);
        Assert.Same(gm.playerTurnSprite, gm.rewindButtonImage.overrideSprite);
        Assert.True(timer.gameObject.activeSelf);

        gm.EndTurn(false);
        Assert.Same(gm.worldTurnSprite, gm.rewindButtonImage.overrideSprite);
        EngineRuntime.StepSeconds(2f);
        // Once the world turn is over, the sprite is cleared, the timer hidden and the fill set
        // back to 0.
        Assert.Null(gm.rewindButtonImage.overrideSprite);
        Assert.False(timer.gameObject.activeSelf);
        Assert.Equal(0f, gm.turnAnimateImage.fillAmount);
        Assert.Equal(2, started);
    }

    /// <summary>
    /// The card flag governs the hand and the world flag the taps, so L10 locks the hand and leaves
    /// the taps on. The cut-scene lock follows the card flag of a T call: T11 and T10 take it, T00
    /// releases it, and T01 does not take it. While it is held, a plain unlock such as U11 changes
    /// nothing, and neither does t00.
    /// </summary>
    public static TheoryData<string, bool, bool, bool> LockCases => new()
    {
        // calls in order (L lock, U unlock, T timeline lock, t non-timeline variant; flags card/world as 1/0), then
        // expected: hand locked, taps enabled, cut-scene lock held
        { "L11", true, false, false },
        { "L10", true, true, false },
        { "L01", false, false, false },
        { "L11 U11", false, true, false },
        { "L11 U10", false, false, false },
        { "T11 U11", true, false, true },
        { "T11 L01 U11", true, false, true },
        { "T10", true, true, true },
        { "T01", false, false, false },
        { "T11 T00", false, true, false },
        { "T11 t00", true, false, true },
        { "t10", true, true, false },
        { "t01", false, false, false },
    };

    [Theory, MemberData(nameof(LockCases))]
    public void Control_locks(string calls, bool handLocked, bool tapsEnabled, bool timelineLock)
    {
        var core = Fixture.GameCore();
        var gm = core.Game;
        foreach (var c in calls.Split(' '))
        {
            // A call such as L10 reads as LockGameControls(true, false).
            bool card = c[1] == '1', world = c[2] == '1';
            switch (c[0])
            {
                case 'L': gm.LockGameControls(card, world); break;
                case 'U': gm.UnlockGameControls(card, world); break;
                case 'T': gm.LockGameControlsTimeline(card, world, true); break;
                case 't': gm.LockGameControlsTimeline(card, world, false); break;
            }
        }
        Assert.Equal(handLocked, core.Hand.Locked);
        Assert.Equal(tapsEnabled, core.Taps.enabled);
        Assert.Equal(timelineLock, gm.IsLockedFromTimeline);
    }

    [Fact]
    public void The_small_lock_components_unlock_after_two_seconds_and_on_destruction()
    {
        var core = Fixture.GameCore();
        // The flag is static and set to true here, so the last check shows that destroying the
        // guard cleared it.
        RewindStack.rewindAvailable = true;
        core.Game.LockGameControls(true, true);
        new GameObject("Unlock").AddComponent<UnlockGameControls>();
        // The hand is still locked at 1.9 s and free at 2.1 s, which places the unlock at about
        // two seconds.
        EngineRuntime.StepSeconds(1.9f);
        Assert.True(core.Hand.Locked);
        EngineRuntime.StepSeconds(0.2f);
        Assert.False(core.Hand.Locked);

        core.Game.LockGameControls(true, true);
        var guard = new GameObject("Guard").AddComponent<ForceResetManagersOnDestruction>();
        EngineObject.Destroy(guard.gameObject);
        Frame();
        Assert.False(core.Hand.Locked);
        Assert.True(core.Taps.enabled);
        Assert.False(RewindStack.rewindAvailable);
    }
}

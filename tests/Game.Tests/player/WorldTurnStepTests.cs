/*
 * Checks the objects that act in the world turn: the turn counter, the pad that pushes the cat,
 * the blink trail and the toggle controller. PatrolFixture supplies the level and the cat, and its
 * Turn and Rewind play one turn forward or take one back. Each test gives new objects a few frames
 * to start, plays turns, and compares what was seen with a list in order. WorldTurnObjectsUpdating
 * counts the objects the level still waits for, so it has to return to 0 before the turn can end.
 */
using Corvella.GamePlay;
using Mindpaw.Engine;
using Ostrevane;

namespace Game.Tests;

public class WorldTurnStepTests : GameTest
{
    /// <summary>
    /// All four events write to the one list, so a test sees their order across events and not only
    /// how often each was raised.
    /// </summary>
    static EventWorldTurnBehaviour Counter(bool immediately, List<string> seen)
    {
        var c = new GameObject("Counter").AddComponent<EventWorldTurnBehaviour>();
        c.actiavtionTurn = 2;
        c.deactivationTurn = 4;
        c.resetTurn = 6;
        c.completeWorldTurnForObjectImmediately = immediately;
        c.onActivation.AddListener(() => seen.Add("on"));
        c.onDeactivation.AddListener(() => seen.Add("off"));
        c.onTurnCountReset.AddListener(() => seen.Add("reset"));
        c.onWorldTurnEventIDX.AddListener(i => seen.Add(i.ToString()));
        return c;
    }

    [Fact]
    public void A_turn_counter_raises_its_events_on_its_turns_counts_round_and_a_rewind_takes_each_turn_back()
    {
        var f = new PatrolFixture(new Vector3(10, 0, 10));
        var seen = new List<string>();
        var counter = Counter(true, seen);
        Frame(2);
        // The counter reports its index once when it starts, before any turn has been played.
        Assert.Equal(["0"], seen);

        var counts = new List<int>();
        for (int t = 0; t < 6; t++)
        {
            f.Turn();
            counts.Add(counter.currentTurn);
            Assert.Equal(0, f.Level.WorldTurnObjectsUpdating);
        }
        Assert.Equal([1, 2, 3, 4, 5, 0], counts);
        // The index comes before the event of the same turn, as in 2 and then on. The sixth turn
        // raises reset and then 0, so 6 itself is never reported.
        Assert.Equal(["0", "1", "2", "on", "3", "4", "off", "5", "reset", "0"], seen);

        // Six turns have brought the count round to 0. Four rewinds lead through 5, 4 and 3 to 2,
        // and the fifth, looked at alone, leaves the activation turn for 1 and so raises off.
        for (int r = 0; r < 4; r++) f.Rewind();
        seen.Clear();
        f.Rewind();
        Assert.Equal(1, counter.currentTurn);
        Assert.Equal(["off", "1"], seen);
        Assert.Equal(0, f.Level.WorldTurnObjectsUpdating);
    }

    [Fact]
    public void Without_completing_at_once_an_event_turn_holds_the_world_until_completed_and_completing_twice_or_early_counts_nothing()
    {
        var f = new PatrolFixture(new Vector3(10, 0, 10));
        var counter = Counter(false, new List<string>());
        Frame(2);
        // Completes before any turn has begun: the level's count must stay at 0 and not drop below
        // it.
        counter.CompleteWorldTurn();
        Assert.Equal(0, f.Level.WorldTurnObjectsUpdating);

        // Leads to turn 1, which has no event and so ends by itself. The next turn is 2, the
        // activation turn, and that is the one that holds the world.
        f.Turn();
        f.Core.Rewind.AddCardToStack(null, RewindStack.NoCardSlot, ENullCardType.Power);
        f.Core.Game.EndTurn(false);
        // Three seconds show that the turn is held and not merely slow.
        EngineRuntime.StepSeconds(3f, Dt);
        Assert.True(f.Level.LevelUpdating);
        Assert.Equal(1, f.Level.WorldTurnObjectsUpdating);

        counter.CompleteWorldTurn();
        // The second call must not be counted: the level waits for one object, and taking it off
        // twice would give -1.
        counter.CompleteWorldTurn();
        Assert.Equal(0, f.Level.WorldTurnObjectsUpdating);
        // The rewind is tried only once the held turn has fully ended and the stack gives no
        // reason to refuse.
        Assert.True(EngineRuntime.StepUntil(() => RewindStack.rewindAvailable && f.Core.Rewind.RefusalReason() is null, 5f, Dt));
        f.Rewind();
        counter.CompleteWorldTurn();
        Assert.Equal(0, f.Level.WorldTurnObjectsUpdating);
    }

    /// <summary>
    /// The box reaches from the floor to 0.6 and 0.45 to each side, which stays within the pad's
    /// own cell. It is a trigger, so it notices the cat without blocking it.
    /// </summary>
    static MovePlayerOnWorldTurn Pad(float amount)
    {
        var pad = new GameObject("Pad").AddComponent<MovePlayerOnWorldTurn>();
        var box = pad.gameObject.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.center = new Vector3(0, 0.3f, 0);
        box.size = new Vector3(0.9f, 0.6f, 0.9f);
        pad.normalizedDirection = Vector3.UnitZ;
        pad.moveAmount = amount;
        pad.moveSpeed = 0.5f;
        return pad;
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(2f)]
    public void A_pad_pushes_the_cat_on_it_all_the_way_in_the_world_turn_and_the_rewind_brings_it_back(float amount)
    {
        var f = new PatrolFixture(Vector3.Zero);
        var pad = Pad(amount);
        // The pad learns of the cat through its trigger, so a few frames have to pass before the
        // turn.
        Frame(3);
        Assert.Same(f.Cat.transform, pad.player);

        f.Turn();
        Assert.Equal(new Vector3(0, 0, amount), PatrolFixture.Rounded(f.Cat.transform.position));
        Assert.Null(pad.player);
        // The cat has left the pad, so this turn must not push it again. It still has to be
        // undone, hence the two rewinds below.
        f.Turn();
        Assert.Equal(new Vector3(0, 0, amount), PatrolFixture.Rounded(f.Cat.transform.position));

        f.Rewind();
        f.Rewind();
        Assert.Equal(Vector3.Zero, PatrolFixture.Rounded(f.Cat.transform.position));
    }

    /// <summary>
    /// Notes the length of the stun while leaving the stunning to the base class. The start value
    /// of -1 means that Stun was not called, which a stun of 0 turns would not show.
    /// </summary>
    sealed class StunnableChaser : GridGraphRobotFollowPlayer
    {
        public int stunnedFor = -1;
        public override void Stun(int duration)
        {
            base.Stun(duration);
            stunnedFor = duration;
        }
    }

    static (BlinkTrail trail, StunnableChaser chaser) TrailAndChaser()
    {
        var trail = new GameObject("Trail").AddComponent<BlinkTrail>();
        trail.gameObject.AddComponent<BoxCollider>().isTrigger = true;
        var chaser = Fixture.Actor<StunnableChaser>("Chaser", c => c.useStun = true);
        // Starts 5 units off the trail at the origin, so contact comes only when a test moves the
        // chaser there.
        chaser.transform.position = new Vector3(5, 0, 0);
        chaser.gameObject.AddComponent<BoxCollider>().size = new Vector3(0.5f);
        // Trigger contacts need a rigid body on one of the two sides. It is kinematic and without
        // gravity, so the chaser moves only when it is told to.
        var body = chaser.gameObject.AddComponent<Rigidbody>();
        body.isKinematic = true;
        body.useGravity = false;
        return (trail, chaser);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_chaser_driving_into_the_trail_is_stunned_for_the_tuned_turns_but_not_when_a_rewind_carries_it_there(bool rewinding, bool stunned)
    {
        var f = new PatrolFixture(new Vector3(10, 0, 10));
        // Set before the chaser is built. The 4 then shows that the trail takes the stun's length
        // from the settings.
        f.Core.Game.settings!.globalRobotStunDuration = 4;
        var (_, chaser) = TrailAndChaser();
        Frame(2);
        // The flag covers the move and the frames in which the contact is noticed, and is cleared
        // before the asserts.
        RewindStack.holdRewind = rewinding;
        chaser.transform.position = Vector3.Zero;
        Frame(3);
        RewindStack.holdRewind = false;
        Assert.Equal(stunned, chaser.stunned);
        Assert.Equal(stunned ? 4 : -1, chaser.stunnedFor);
    }

    [Fact]
    public void A_trail_fades_in_the_world_turn_after_its_last_and_rewinding_shows_it_again_until_its_first_is_undone()
    {
        var f = new PatrolFixture(new Vector3(10, 0, 10));
        var (trail, _) = TrailAndChaser();
        Frame(2);
        var shown = new List<bool>();
        for (int t = 0; t < 4; t++)
        {
            f.Turn();
            shown.Add(trail.gameObject.activeSelf);
        }
        Assert.Equal([true, true, true, false], shown);

        f.Rewind();
        Assert.True(trail.gameObject.activeSelf);
        // With the rewind above, four turns are undone in all. The last takes back the trail's
        // first turn, so the trail is hidden again with no turns counted.
        for (int r = 0; r < 3; r++) f.Rewind();
        Assert.False(trail.gameObject.activeSelf);
        Assert.Equal(0, trail.turnsActive);
    }

    [Fact]
    public void A_toggle_controller_shows_one_pattern_per_world_turn_round_and_round_and_a_rewind_puts_the_last_back()
    {
        var f = new PatrolFixture(new Vector3(10, 0, 10));
        var lamps = Enumerable.Range(0, 3).Select(i => new GameObject("Lamp " + i)).ToArray();
        // Each lamp i stands in both entries of its pattern, so their order matters: hiding after
        // showing would leave all the lamps dark.
        var toggles = new GameObject("Toggles").AddComponent<ObjectToggleTurnController>();
        // pattern i hides every lamp, then shows lamp i
        toggles.turnInformation = Enumerable.Range(0, 3).Select(i => new OTTInformation
        {
            data = [new OOTTInformationData { obejcts = lamps, state = false }, new OOTTInformationData { obejcts = [lamps[i]], state = true }],
        }).ToArray();
        // Puts the turn and the lamps into one text: 1:010 means turn 1 with only the middle lamp
        // on.
        string Lit() => toggles.currentTurn + ":" + string.Concat(lamps.Select(l => l.activeSelf ? "1" : "0"));
        Frame(12);
        var seen = new List<string> { Lit() };
        for (int t = 0; t < 3; t++)
        {
            f.Turn();
            seen.Add(Lit());
        }
        // The third turn has wrapped round to pattern 0, so this rewind must go back across the
        // wrap to pattern 2.
        f.Rewind();
        seen.Add(Lit());
        Assert.Equal(["0:100", "1:010", "2:001", "0:100", "2:001"], seen);
    }
}

/*
 * Tests toggles tapped by the player and switches pressed by whatever stands on them, with their
 * undo, sounds, guide steps and stuns. ToggleRig and SwitchRig each wire a network on a PowerRig,
 * finish every attachment and then call Start, so the parts wake fully linked. Toggle tests go
 * through TapObject for a real interaction or through Tap for a bare action in a turn. Switch
 * tests use SwitchRig.Move, which records a movement in a rewind group and ends the turn. Checks
 * compare the paths, the lit nodes and often the rewind stack, which should be empty once
 * everything is undone.
 */
using Corvella;
using Corvella.CardSystem;
using Corvella.PowerSystems;
using Mindpaw.Engine;
using Mindpaw.Engine.Audio;
using Ostrevane;

namespace Game.Tests;

public class PowerToggleSwitchTests : GameTest
{
    /// <summary>
    /// Counts the calls and still runs the base method, so the stun itself takes effect and can be
    /// checked along with the count.
    /// </summary>
    public class CountingRobot : GridGraphRobotFollowPlayer
    {
        public int stuns;
        public override void Stun(int duration)
        {
            stuns++;
            base.Stun(duration);
        }
    }

    /// <summary>
    /// T is fed by G and leads to A or B; U is a separate fed toggle with gates of its own, there
    /// to show that actions on one leave the other alone.
    /// </summary>
    sealed class ToggleRig
    {
        public readonly PowerRig R = new();
        public readonly PowerToggle T, U;
        public readonly PowerComponent A, B;
        public readonly WSIObject Tap;

        public ToggleRig()
        {
            A = R.Gate("A", false);
            B = R.Gate("B", false);
            T = R.Node<PowerToggle>("T", A, B);
            U = R.Node<PowerToggle>("U", R.Gate("UA", false), R.Gate("UB", false));
            R.Generator("G", true, T);
            R.Generator("H", true, U);
            Tap = T.gameObject.AddComponent<WSIObject>();
            Tap.wsiObjectType = WSIObjectType.Power;
            // Links the tap to the flip. The flip has to happen within the interaction to land in
            // the same rewind group as the tap.
            Tap.onPreInteract.AddListener(T.ToggleState);
            var lit = new GameObject("HighLight");
            lit.transform.SetParent(T.transform, false);
            lit.AddComponent<MeshRenderer>();
            // Comes last: T's object is still inactive here, so the tap component and highlight
            // are in place when it wakes.
            R.Start();
        }

        /// <summary>
        /// Puts an active guide on a one-step solution: both indices are 0, and the key in that
        /// step names the toggle and the side it should be on.
        /// </summary>
        public void Guide(PowerToggle toggle, bool toA)
        {
            var key = new GameObject("Key").AddComponent<PowerSystemSolutionInWorldKey>();
            (key.powerToggle, key.shouldFlowToAPath) = (toggle, toA);
            var stack = new GameObject("Stack").AddComponent<PresetStack>();
            stack.solutions = [new CardSolution { solution = [new SolutionDefinition { inWorldSolutionKey = key }] }];
            var guide = new GameObject("Guide").AddComponent<GameGuide>();
            (guide.presetStack, guide.targetSolution, guide.currentSolutionIdx, guide.isActive, guide.guideActuallyActive) = (stack, 0, 0, true, true);
        }
    }

    [Fact]
    public void A_toggle_starts_on_its_path_hides_its_highlight_and_a_flip_is_undone_with_its_tap()
    {
        var rig = new ToggleRig();
        Assert.Equal("10", PowerRig.Lit(rig.A, rig.B));
        // The argument true makes the search include inactive objects, so the renderer is found
        // either way and its own enabled flag is what gets tested.
        Assert.False(rig.T.GetComponentInChildren<MeshRenderer>(true)!.enabled);
        Frame(30);
        rig.R.TapObject(rig.Tap);
        Assert.Equal((false, "01"), (rig.T.CurrentFlowToA, PowerRig.Lit(rig.A, rig.B)));
        Assert.False(rig.R.F.Core.Hand.Locked);
        var group = rig.R.F.Core.Rewind.cardStack.Peek().group;
        Assert.Equal(ENullCardType.Power, group.nullCardType);
        // The flip is recorded under the toggle's game object in the tap's own group, which is why
        // one rewind undoes both.
        Assert.Contains(group.actionsThisTrun!.actionList, e => e.Key == rig.T.gameObject);
        rig.R.Rewind();
        Assert.Equal((true, "10"), (rig.T.CurrentFlowToA, PowerRig.Lit(rig.A, rig.B)));
        Assert.Empty(rig.R.F.Core.Rewind.cardStack);
    }

    [Fact]
    public void The_toggle_template_sounds_each_flip_with_events_the_banks_hold()
    {
        var toggle = EngineObject.Instantiate(Resources.LoadTemplate("Templates/PowerToggle")!).GetComponent<PowerToggle>()!;
        Frame();
        var heard = new List<string>();
        // Subscribed after the first frame, so the list holds just the sounds of the two flips.
        AudioSystem.InstanceStarted += i => heard.Add(i.Path);

        toggle.ToggleState();
        toggle.ToggleState();

        Assert.Equal([toggle.offSound, toggle.onSound], heard);
        foreach (var path in heard) Assert.Equal(AudioResult.Ok, AudioSystem.GetEvent(path, out _));
    }

    [Fact]
    public void A_tap_while_a_rewind_runs_is_refused_and_the_rewind_ends()
    {
        var rig = new ToggleRig();
        // the tap also moves a lift, whose undo takes a while
        var lift = new GameObject("Lift");
        // The 0.9 second step keeps the rewind busy. With the flip alone it might be over before
        // the second tap arrives.
        rig.Tap.onPostInteract.AddListener(() => new UndoableStep(lift, 0.9f, s => lift.transform.position = new Vector3(0, s, 0)).Play());
        Frame(30);
        rig.R.TapObject(rig.Tap);
        Frame(30);
        Assert.Null(rig.R.F.Core.Rewind.RefusalReason());
        // Starts the rewind directly and steps a few frames, so that the next tap falls in the
        // middle of it.
        rig.R.F.Core.Rewind.ExecuteStack();
        Frame(3);
        Assert.True(rig.R.F.Core.Rewind.RewindInProgress);
        rig.Tap.Trigger();
        Assert.True(EngineRuntime.StepUntil(() => !rig.R.F.Core.Rewind.RewindInProgress, 10f, Dt));
        Frame(30);
        // An accepted tap would show up here as a flipped path, a leftover group or a world turn
        // still running.
        Assert.Equal((true, "10"), (rig.T.CurrentFlowToA, PowerRig.Lit(rig.A, rig.B)));
        Assert.Empty(rig.R.F.Core.Rewind.cardStack);
        Assert.False(rig.R.F.Core.Game.WorldTurnRunning);
    }

    [Fact]
    public void After_a_flip_the_toggle_is_untappable_until_the_level_is_still_and_a_quarter_second_more()
    {
        var rig = new ToggleRig();
        Frame(30);
        Assert.True(rig.Tap.useInteraction);
        // Stands in for an object still moving: until the count is lowered again the level is not
        // still, however many frames pass.
        rig.R.F.Level.IncrementCurrentWorldTurnObjectCount();
        rig.T.ToggleState();
        Frame(30);
        Assert.False(rig.Tap.useInteraction);
        rig.R.F.Level.DecrementCurrentWorldTurnObjectCount();
        // 0.2 seconds falls short of the quarter second and the next 0.1 passes it, so the delay
        // must run from the moment the level became still.
        EngineRuntime.StepSeconds(0.2f, Dt);
        Assert.False(rig.Tap.useInteraction);
        EngineRuntime.StepSeconds(0.1f, Dt);
        Assert.True(rig.Tap.useInteraction);
    }

    // the guide wants T on path A or B; which toggle is tapped, and the paths after
    [Theory]
    [InlineData(false, "U", true, true)]   // another toggle: nothing moves
    [InlineData(false, "T", false, true)]
    [InlineData(true, "T", true, true)]    // already on the wanted side: applied again, undone to the same
    public void With_the_guide_on_a_toggle_step_only_that_toggle_moves_and_to_the_side_it_wants(bool toA, string tapped, bool tFlowsA, bool uFlowsA)
    {
        var rig = new ToggleRig();
        rig.Guide(rig.T, toA);
        int tSets = 0, uSets = 0;
        // Both of T's path events feed one counter, so it registers that a path was set, whichever
        // side it was.
        rig.T.onPathASet.AddListener(() => tSets++);
        rig.T.onPathBSet.AddListener(() => tSets++);
        rig.U.onPathASet.AddListener(() => uSets++);
        rig.U.onPathBSet.AddListener(() => uSets++);
        rig.R.Tap((tapped == "T" ? rig.T : rig.U).ToggleState);
        Assert.Equal((tFlowsA, uFlowsA), (rig.T.CurrentFlowToA, rig.U.CurrentFlowToA));
        // Tapping T counts one set even when it is already on the wanted side, while U's paths are
        // not set in any of the cases.
        Assert.Equal((tapped == "T" ? 1 : 0, 0), (tSets, uSets));
        rig.R.Rewind();
        Assert.Equal((true, true), (rig.T.CurrentFlowToA, rig.U.CurrentFlowToA));
        Assert.Equal(tFlowsA ? "10" : "10", PowerRig.Lit(rig.A, rig.B));
    }

    sealed class SwitchRig
    {
        public readonly PowerRig R = new();
        public readonly PowerSwitch Plate;
        public readonly PowerComponent Door;
        public readonly PowerGenerator G;

        /// <summary>
        /// The cat becomes an activator, and the plate stays at the origin with a half-unit
        /// collider, so a mover sent to Vector3.Zero presses it. The cat itself starts at z = -5.
        /// </summary>
        public SwitchRig(bool permanent = false, int stun = 0, bool fed = true)
        {
            R.F.Cat.gameObject.AddComponent<SwitchActivator>();
            Door = R.Gate("Door", false);
            Plate = R.Node<PowerSwitch>("Plate", Door);
            Plate.gameObject.AddComponent<BoxCollider>().size = new Vector3(0.5f, 0.5f, 0.5f);
            Plate.isPermenant = permanent;
            Plate.enemyStunDuration = stun;
            G = R.Generator("G", fed, Plate);
            R.Start();
        }

        /// <summary>A mover goes from where it is to <paramref name="to"/> in a turn, as a played card would.</summary>
        public void Move(GameObject mover, Vector3 to, bool player = true)
        {
            // The group must be open before the step plays, or the movement would not be recorded
            // for the rewind.
            R.F.Core.Rewind.AddCardToStack(null, RewindStack.NoCardSlot, ENullCardType.Power);
            var from = mover.transform.position;
            new UndoableStep(mover, 0.3f, s => mover.transform.position = Vector3.Lerp(from, to, s)) { IsPlayerAction = player }.Play();
            // Longer than the 0.3 second step, so the mover has arrived and its contact has been
            // noticed before the turn ends.
            EngineRuntime.StepSeconds(0.5f, Dt);
            // Lowered first, so the wait below ends on this turn's signal and not on one left from
            // an earlier turn.
            RewindStack.rewindAvailable = false;
            R.F.Core.Game.EndTurn(false);
            if (!EngineRuntime.StepUntil(() => RewindStack.rewindAvailable && R.F.Core.Rewind.RefusalReason() is null, 20f, Dt))
                throw new TimeoutException("the world turn did not end");
        }

        public static GameObject Crate(Vector3 at)
        {
            var crate = new GameObject("Crate");
            crate.transform.position = at;
            crate.AddComponent<BoxCollider>().size = new Vector3(0.4f, 0.4f, 0.4f);
            // Kinematic and without gravity, so the crate stays exactly where the tests put it.
            var body = crate.AddComponent<Rigidbody>();
            (body.isKinematic, body.useGravity) = (true, false);
            crate.AddComponent<SwitchActivator>();
            return crate;
        }
    }

    [Fact]
    public void A_crate_on_a_fed_switch_powers_the_door_until_it_leaves_and_a_second_activator_is_ignored()
    {
        var rig = new SwitchRig();
        // The rig added a plain collider and no body, so the trigger setting here and the
        // kinematic body below must come from the switch itself.
        Assert.False(rig.Plate.triggerVolume!.isTrigger is false);
        Assert.True(rig.Plate.physicsBody is { isKinematic: true, useGravity: false });
        var crate = SwitchRig.Crate(new Vector3(3, 0, 0));
        var other = SwitchRig.Crate(new Vector3(-3, 0, 0));
        rig.Move(crate, Vector3.Zero, player: false);
        Assert.Equal("11", PowerRig.Lit(rig.Plate, rig.Door));
        // The second crate arrives while the first holds the plate. When the first leaves, the
        // plate goes dark although the second still stands on it: it does not take over.
        rig.Move(other, Vector3.Zero, player: false);
        rig.Move(crate, new Vector3(3, 0, 0), player: false);
        Assert.Equal("00", PowerRig.Lit(rig.Plate, rig.Door));
        Assert.Null(rig.Plate.currentActivator);
        // switched off where it stands, the held activator lets go
        rig.Move(other, new Vector3(-3, 0, 0), player: false);
        rig.Move(crate, Vector3.Zero, player: false);
        // No movement or turn is involved here: switching the object off must itself release the
        // plate within two frames.
        crate.SetActive(false);
        Frame(2);
        Assert.Equal("00", PowerRig.Lit(rig.Plate, rig.Door));
    }

    [Fact]
    public void An_unfed_switch_pressed_passes_nothing_until_its_generator_comes_on()
    {
        var rig = new SwitchRig(fed: false);
        rig.Move(rig.R.F.Cat.gameObject, Vector3.Zero);
        // The press is remembered without power, so the door lights as soon as the generator comes
        // on, with no second step onto the plate.
        Assert.Equal((true, "0"), (rig.Plate.activated, PowerRig.Lit(rig.Door)));
        rig.R.Tap(rig.G.ToggleState);
        Assert.Equal("1", PowerRig.Lit(rig.Door));
    }

    [Fact]
    public void An_idle_generator_switched_on_by_an_event_and_rewound_is_left_as_it_started()
    {
        var rig = new SwitchRig(fed: false);
        rig.Move(rig.R.F.Cat.gameObject, Vector3.Zero);
        // Taken after the press, so it is the state just before the generator's tap, which the
        // rewind has to restore exactly.
        var start = (rig.G.hasPower, rig.G.activated, PowerRig.Lit(rig.Door));
        rig.R.Tap(rig.G.ToggleState);
        Assert.Equal("1", PowerRig.Lit(rig.Door));
        rig.R.Rewind();
        Assert.Equal(start, (rig.G.hasPower, rig.G.activated, PowerRig.Lit(rig.Door)));
        // and on again as the first time
        rig.R.Tap(rig.G.ToggleState);
        Assert.Equal("1", PowerRig.Lit(rig.Door));
    }

    [Fact]
    public void A_permanent_switch_stays_pressed_and_a_rewind_carrying_the_cat_back_across_it_leaves_it_free()
    {
        var rig = new SwitchRig(permanent: true);
        var cat = rig.R.F.Cat.gameObject;
        // The cat goes from z = -5 to the plate and on to z = 5 in two turns. The first rewind
        // returns it to the plate, still pressed; the second takes back the press and frees the
        // activator.
        rig.Move(cat, Vector3.Zero);
        rig.Move(cat, new Vector3(0, 0, 5));
        Assert.Equal("1", PowerRig.Lit(rig.Door));
        rig.R.Rewind();
        Assert.Equal("1", PowerRig.Lit(rig.Door));
        rig.R.Rewind();
        Assert.Equal(("0", (SwitchActivator?)null), (PowerRig.Lit(rig.Door), rig.Plate.currentActivator));
        // one turn across the plate, rewound: the walk back does not press it again
        rig.Move(cat, new Vector3(0, 0, 5));
        Assert.Equal("1", PowerRig.Lit(rig.Door));
        rig.R.Rewind();
        // Extra frames give a late contact from the walk back the chance to press the plate, which
        // would light the door.
        Frame(4);
        Assert.Equal("0", PowerRig.Lit(rig.Door));
        Assert.Empty(rig.R.F.Core.Rewind.cardStack);
    }

    [Fact]
    public void A_fed_switch_stuns_a_chaser_stepping_on_it_but_not_one_a_rewind_carries_back()
    {
        var rig = new SwitchRig(stun: 2);
        var robot = new GameObject("Chaser");
        robot.transform.position = new Vector3(3, 0, 0);
        robot.AddComponent<BoxCollider>().size = new Vector3(0.4f, 0.4f, 0.4f);
        var body = robot.AddComponent<Rigidbody>();
        (body.isKinematic, body.useGravity) = (true, false);
        var chaser = robot.AddComponent<CountingRobot>();
        chaser.useStun = true;
        rig.Move(robot, Vector3.Zero, player: false);
        // the world turn after the stun already counts one of its turns
        Assert.Equal((1, 1, true), (chaser.stuns, chaser.internalStunTurns, chaser.stunned));
        // Leaving and rewinding brings the robot onto the plate a second time, but the count must
        // stay at 1. The next rewind undoes the stun along with the first step.
        rig.Move(robot, new Vector3(3, 0, 0), player: false);
        rig.R.Rewind();
        Frame(4);
        Assert.Equal(Vector3.Zero, robot.transform.position);
        Assert.Equal(1, chaser.stuns);
        rig.R.Rewind();
        Assert.Equal((0, false), (chaser.internalStunTurns, chaser.stunned));
    }

    [Fact]
    public void Occupied_volumes_keep_their_targets_untappable_until_the_last_occupant_leaves()
    {
        var rig = new SwitchRig();
        var lever = rig.R.Node<PowerToggle>("Lever");
        var leverCollider = lever.gameObject.AddComponent<BoxCollider>();
        // Lifted five units, so the lever's own collider stays clear of the volumes and the things
        // moving through them.
        leverCollider.center = new Vector3(0, 5, 0);
        // Each volume holds the same lever as its target, so releasing it from one while the other
        // is still occupied would be an error the positions below can catch.
        DisablePowerSystemOnTriggerVolume Volume(float x)
        {
            var go = new GameObject("Volume");
            go.transform.position = new Vector3(x, 0, 0);
            go.AddComponent<BoxCollider>().isTrigger = true;
            var v = go.AddComponent<DisablePowerSystemOnTriggerVolume>();
            v.powerComponentTargets = [lever];
            return v;
        }
        // With default one-unit boxes the volumes span 9.5 to 10.5 and 10 to 11, overlapping
        // between 10 and 10.5.
        Volume(10f);
        Volume(10.5f);
        // The rig has already started once; a second Start wakes the lever, the one node added
        // since.
        rig.R.Start();
        var cat = rig.R.F.Cat.gameObject;
        // The crate sits in the overlap for the whole test, yet the lever stays tappable until the
        // cat comes, so a crate does not count as an occupant.
        var crate = SwitchRig.Crate(new Vector3(10.25f, 0, 0));
        Frame(3);
        Assert.True(leverCollider.enabled);
        // the cat stands where the volumes overlap, then in the second alone, then in neither
        foreach (var (x, held) in new[] { (10.25f, true), (10.9f, true), (20f, false), (9.7f, true), (5f, false) })
        {
            cat.transform.position = new Vector3(x, 0, 0);
            Frame(3);
            // Held means the collider is off. The step from 10.25 to 10.9 leaves the first volume
            // while the second is still occupied, and must not turn it back on.
            Assert.True(held == !leverCollider.enabled, $"at {x}");
        }
        Assert.Empty(EngineRuntime.Faults);
    }
}

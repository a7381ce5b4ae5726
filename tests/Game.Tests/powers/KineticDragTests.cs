/*
 * Drives a crate drag from pick-up to settled turn and checks its effect on the world turn, the
 * hand lock, rewind availability and the rewind stack. Tests build a KineticRig, start a drag with
 * DragTo, Select or TrySelectObject, and let go through ReleaseTarget, the auto-lock or the cat's
 * death. SettleTurn has to run before results that depend on the world turn are read. The crate
 * starts at x 2 on a path to x 6. RewindStack.rewindAvailable is static, and Build sets it to true
 * only after its own frames have run.
 */
using Corvella.CardSystem;
using Corvella.PsyPowers;
using Corvella.PsyPowers.Kinetic;
using Mindpaw.Engine;
using Ostrevane;

namespace Game.Tests;

public class KineticDragTests : GameTest
{
    /// <summary>
    /// The cost depends on the distance from the pick-up at x 2: 2.5 is exactly 0.5 away and stays
    /// free, 2.51 is over. In both cases the crate then settles on a whole x with halves going to
    /// even, so 2.5 returns to 2 while 2.51 goes on to 3.
    /// </summary>
    [Theory]
    [InlineData(2.5f, false)] // exactly 0.5 from the pick-up: free
    [InlineData(2.51f, true)]
    [InlineData(5f, true)]
    public void A_release_more_than_half_a_unit_from_the_pick_up_spends_the_turn(float releaseX, bool spends)
    {
        var rig = KineticRig.Build();
        int worldTurns = 0;
        rig.Core.Game.OnWorldTurnEvent.AddListener(() => worldTurns++);
        rig.DragTo(releaseX);
        Assert.True(rig.Kinetic.InteractingWithKineticObject);
        // the snap may carry it farther; the distance is taken at the release
        rig.Crate.transform.position = new Vector3(releaseX, 0f, 0f);
        rig.Kinetic.ReleaseTarget();
        Assert.False(rig.Kinetic.InteractingWithKineticObject);
        // The world turn need not be running yet right after the release, so a spent turn may show
        // as pending or as running.
        Assert.Equal(spends, rig.Kinetic.TurnPending || rig.Core.Game.WorldTurnRunning);
        // A free release gives rewind back at once, before any frame is stepped; a spent one holds
        // it until the turn has settled.
        Assert.Equal(!spends, RewindStack.rewindAvailable);
        Assert.True(rig.SettleTurn());
        Assert.Equal(spends ? 1 : 0, worldTurns);
        Assert.Equal(spends ? 1 : 0, rig.Core.Rewind.cardStack.Count);
        Assert.False(rig.Core.Hand.Locked);
        Assert.True(RewindStack.rewindAvailable);
        Assert.Equal(MathF.Round(releaseX, MidpointRounding.ToEven), rig.Crate.transform.position.X, 3);
    }

    [Fact]
    public void A_spent_turn_keeps_the_hand_locked_and_rewind_unavailable_and_refuses_a_new_drag_until_its_world_turn_ends()
    {
        var rig = KineticRig.Build();
        rig.DragTo(4f);
        rig.Kinetic.ReleaseTarget();
        // The refusal must already hold in the gap between the release and the start of the world
        // turn, or a second drag could slip in there.
        Assert.NotNull(rig.Kinetic.RefusalReason());
        // the turn's group is open from the release: a step now is undone with the drag
        Assert.True(EngineRuntime.StepUntil(() => rig.Core.Game.WorldTurnRunning, 5f, Dt));
        Assert.True(rig.Core.Hand.Locked);
        Assert.False(RewindStack.rewindAvailable);
        Assert.NotNull(rig.Kinetic.RefusalReason());
        // The ray goes down at x 4, where the crate was dropped, so the press fails because of the
        // refusal and not because it misses.
        rig.Kinetic.Select(KineticRig.Down(4f, 0f));
        Assert.False(rig.Kinetic.InteractingWithKineticObject);
        Assert.True(rig.SettleTurn());
        var group = rig.Core.Rewind.cardStack.Peek().group;
        Assert.Equal(ENullCardType.KineticObject, group.nullCardType);
        Assert.Null(rig.Kinetic.RefusalReason());
    }

    /// <summary>
    /// Both ways of undoing must end at the pick-up position: the recorded steps run by hand with
    /// their skip argument true, and the normal rewind that plays out over frames.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Rewinding_a_drag_puts_the_crate_back(bool skip)
    {
        var rig = KineticRig.Build();
        rig.DragTo(5f);
        rig.Kinetic.ReleaseTarget();
        Assert.True(rig.SettleTurn());
        Assert.Equal(5f, rig.Crate.transform.position.X, 3);
        if (skip)
        {
            var (_, group) = rig.Core.Rewind.PopCardStack();
            foreach (var (owner, steps) in group.actionsThisTrun!.actionList)
                foreach (var step in steps) step.rewindAction(owner, new OnCompleteAction(), true);
            // No frame is stepped since the steps ran, so a skipped undo has to finish inside the
            // call itself.
            Assert.Equal(2f, rig.Crate.transform.position.X, 3);
            return;
        }
        rig.Core.Rewind.ExecuteStack();
        Assert.True(EngineRuntime.StepUntil(() => !rig.Core.Rewind.RewindInProgress && !rig.Core.Rewind.isRewinding, 10f, Dt));
        Assert.Equal(new Vector3(2f, 0f, 0f), rig.Crate.transform.position);
        Assert.True(rig.Crate.Interactable);
    }

    /// <summary>
    /// The flag alone decides here: both entry points refuse while it is false, and the same crate
    /// is accepted as soon as it is true again.
    /// </summary>
    [Fact]
    public void No_drag_starts_during_a_rewind_or_a_card_turn()
    {
        var rig = KineticRig.Build();
        RewindStack.rewindAvailable = false; // a card's turn
        rig.Kinetic.Select(KineticRig.Down(2f, 0f));
        Assert.False(rig.Kinetic.InteractingWithKineticObject);
        Assert.False(rig.Kinetic.TrySelectObject(rig.Crate));
        RewindStack.rewindAvailable = true;
        Assert.True(rig.Kinetic.TrySelectObject(rig.Crate));
    }

    [Theory]
    [InlineData("empty hand")]
    [InlineData("cat moving")]
    [InlineData("summoning")]
    [InlineData("dash squares")]
    [InlineData("dashing")]
    [InlineData("dying")]
    [InlineData("level updating")]
    public void Every_refusal_drops_the_press_and_changes_nothing(string why)
    {
        // The dash controller is attached in setUp so that it exists before Build steps its
        // frames; two of the cases below need one on the cat.
        var rig = KineticRig.Build(setUp: r =>
        {
            var dash = new GameObject("Dash").AddComponent<PsiDashController>();
            r.Cat.dashController = dash;
        });
        switch (why)
        {
            case "empty hand": rig.Core.Hand.cards.Clear(); break;
            case "cat moving": rig.Cat.moving = true; break;
            case "summoning": PsyBarier.SpawningInBlock = true; break;
            case "dash squares": rig.Cat.dashController!.visible = true; break;
            case "dashing": rig.Cat.dashController!.isDashing = true; break;
            case "dying": rig.Cat.Dying = true; break;
            case "level updating": rig.Level.IncrementCurrentWorldTurnObjectCount(); break;
        }
        rig.Kinetic.Select(KineticRig.Down(2f, 0f));
        // A successful pick-up locks the hand and takes rewind away, so a refused press must leave
        // no target and neither of those two changes behind.
        Assert.False(rig.Kinetic.InteractingWithKineticObject);
        Assert.Null(rig.Kinetic.target);
        Assert.True(RewindStack.rewindAvailable);
        Assert.False(rig.Core.Hand.Locked);
    }

    /// <summary>
    /// With the guide active ReleaseTarget does not let go, but death does. The crate then returns
    /// from about x 4 to its pick-up at x 2 with no turn pending, although the drag was far longer
    /// than half a unit.
    /// </summary>
    [Fact]
    public void A_held_crate_stays_held_for_the_guide_but_the_cats_death_lets_it_go_where_it_was_picked_up()
    {
        var rig = KineticRig.Build();
        var guide = new GameObject("Guide").AddComponent<GameGuide>();
        rig.DragTo(4f);
        guide.isActive = guide.guideActuallyActive = true;
        rig.Kinetic.ReleaseTarget();
        Assert.True(rig.Kinetic.InteractingWithKineticObject);
        Assert.True(rig.Cat.Die(EDeathType.Default));
        Assert.False(rig.Kinetic.InteractingWithKineticObject);
        Assert.False(rig.Kinetic.TurnPending);
        Assert.Equal(new Vector3(2f, 0f, 0f), rig.Crate.transform.position);
        Assert.True(rig.Core.Hand.Locked);
    }

    [Fact]
    public void An_auto_lock_chain_joins_the_drags_turn_and_leaves_the_hand_locked_until_its_world_turn_ends()
    {
        // Filled inside setUp, because the path that carries the handlers exists only once Build
        // has made it.
        KOCGenericComplete? generic = null;
        int chained = 0, unlocked = 0;
        var rig = KineticRig.Build(autoLock: 0.999f, setUp: r =>
        {
            var inc = r.Path.gameObject.AddComponent<KOCIncrementNewPath>();
            generic = r.Path.gameObject.AddComponent<KOCGenericComplete>();
            generic.onCompleteChain.AddListener(() => chained++);
            inc.onCompleteKOComplete = generic;
            r.Path.kineticObjectComplete = inc;
            r.Crate.onUnLockObject.AddListener(() => unlocked++);
        });
        bool lockedAtChain = false;
        generic!.onCompleteChain.AddListener(() => lockedAtChain = rig.Core.Hand.Locked);
        // Aiming at 7, beyond the end at 6, makes sure the crate passes the 0.999 auto-lock
        // fraction. DragTo stops early once the crate is no longer held.
        rig.DragTo(7f, 120);
        Assert.False(rig.Kinetic.InteractingWithKineticObject); // let go by the auto-lock, finger still down
        Assert.True(rig.SettleTurn());
        Assert.Equal(1, chained);
        Assert.True(lockedAtChain);
        Assert.Equal(6f, rig.Crate.transform.position.X, 3);
        // The crate has a single path, so index 1 lies past its last one and leaves it not
        // interactable.
        Assert.Equal(1, rig.Crate.currentPath);
        Assert.False(rig.Crate.Interactable);

        // One rewind must undo both the drag and the chain's path increment. The stack is empty
        // afterwards only if the two share a group.
        rig.Core.Rewind.ExecuteStack();
        Assert.True(EngineRuntime.StepUntil(() => !rig.Core.Rewind.RewindInProgress && !rig.Core.Rewind.isRewinding, 10f, Dt));
        Assert.Equal(0, rig.Crate.currentPath);
        Assert.Equal(1, unlocked);
        Assert.Equal(2f, rig.Crate.transform.position.X, 3);
        Assert.True(rig.Core.Rewind.CardStackEmpty);
    }

    [Fact]
    public void A_pointer_press_takes_the_object_under_it_and_a_press_beside_it_takes_nothing()
    {
        var rig = KineticRig.Build();
        rig.Kinetic.Select(KineticRig.Down(0f, 3f));
        Assert.False(rig.Kinetic.InteractingWithKineticObject);
        // The press lands 0.2 and 0.1 off the crate's centre, still inside its unit box, so a hit
        // need not be central.
        rig.Kinetic.Select(KineticRig.Down(2.2f, 0.1f));
        Assert.Same(rig.Crate, rig.Kinetic.currentKineticTarget);
        Assert.True(rig.Core.Hand.Locked);
        Assert.False(RewindStack.rewindAvailable);
    }
}

/*
 * Runs the handlers that follow a completed kinetic path by calling Complete directly, without a
 * manipulator or a drag. Handlers are linked through onCompleteKOComplete, and
 * handleGameControlLock decides whether the end of the chain unlocks the hand. Tests that record
 * undo steps open a group with AddNullCardToStack before Complete and close it with EndGroup
 * before they read the stack.
 */
using Corvella.PsyPowers.Kinetic;
using Mindpaw.Engine;
using Ostrevane;

namespace Game.Tests;

public class KineticHandlerTests : GameTest
{
    /// <summary>
    /// In world space the line is used as written; otherwise the handler's position is added, so a
    /// start of (1, 0, 0) becomes (11, 0, 0). The crate begins at the origin, which shows that the
    /// undo goes to the line's start and not to where the object stood before.
    /// </summary>
    [Theory]
    [InlineData(true, true)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(false, false)]
    public void A_drop_moves_along_its_line_and_its_undo_lifts_the_object_to_the_lines_start(bool worldSpace, bool skip)
    {
        var core = Fixture.GameCore(worldTurnEndDelay: 0.25f);
        var handlerGo = new GameObject("Drop");
        handlerGo.transform.position = new Vector3(10f, 0f, 0f);
        var drop = handlerGo.AddComponent<KOCDropObject>();
        drop.useWorldSpace = worldSpace;
        drop.startPosition = new Vector3(1f, 0f, 0f);
        drop.endPosition = new Vector3(1f, -2f, 0f);
        drop.dropSpeed = 4f;
        drop.handleGameControlLock = true;
        var ko = new GameObject("Crate").AddComponent<KineticObject>();
        var offset = worldSpace ? Vector3.Zero : new Vector3(10f, 0f, 0f);
        // Locked by hand, because no drag has done it here; the wait below ends when the drop
        // unlocks it after landing.
        core.Hand.SetLockCardState(true);
        core.Rewind.AddNullCardToStack(true);
        drop.Complete(ko);
        Frame(3);
        Assert.True(ko.transform.position.Y is < 0f and > -2f); // falling
        Assert.True(core.Hand.Locked);
        Assert.True(EngineRuntime.StepUntil(() => !core.Hand.Locked, 2f, Dt));
        Assert.Equal(offset + new Vector3(1f, -2f, 0f), ko.transform.position);
        core.Rewind.EndGroup();
        var (_, group) = core.Rewind.PopCardStack();
        var done = new OnCompleteAction();
        int doneCount = 0;
        done.AddListener(() => doneCount++);
        foreach (var (owner, steps) in group.actionsThisTrun!.actionList)
            foreach (var step in steps) step.rewindAction(owner, done, skip);
        if (!skip) Assert.True(EngineRuntime.StepUntil(() => doneCount == 1, 2f, Dt));
        // The completion must fire exactly once in both modes. With skip no frame has been
        // stepped, so it has to fire within the call.
        Assert.Equal(1, doneCount);
        Assert.Equal(offset + new Vector3(1f, 0f, 0f), ko.transform.position);
    }

    /// <summary>
    /// Start and end are equal, so there is nothing to fall through, yet the chain must go on and
    /// one owner must be recorded for the undo. The object stays at the origin and is not placed at
    /// (2, 0, 0).
    /// </summary>
    [Fact]
    public void A_drop_of_no_length_records_its_step_a_frame_later_and_passes_on()
    {
        var core = Fixture.GameCore();
        var drop = new GameObject("Drop").AddComponent<KOCDropObject>();
        drop.useWorldSpace = true;
        drop.startPosition = drop.endPosition = new Vector3(2f, 0f, 0f);
        var next = new GameObject("Next").AddComponent<KOCGenericComplete>();
        int passed = 0;
        next.onCompleteChain.AddListener(() => passed++);
        drop.onCompleteKOComplete = next;
        var ko = new GameObject("Crate").AddComponent<KineticObject>();
        core.Rewind.AddNullCardToStack(true);
        drop.Complete(ko);
        // Complete returns before the next handler has run; passing on takes a frame.
        Assert.Equal(0, passed);
        Frame(2);
        Assert.Equal(1, passed);
        Assert.Equal(Vector3.Zero, ko.transform.position); // moves nothing
        core.Rewind.EndGroup();
        Assert.Equal(1, core.Rewind.cardStack.Peek().group.actionsThisTrun!.OwnerCount);
    }

    /// <summary>
    /// The first handler has a successor, so its own flag is ignored: with only that flag set the
    /// hand stays locked.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Only_the_chains_last_handler_unlocks_and_only_by_its_own_flag(bool lastUnlocks, bool firstUnlocks)
    {
        var core = Fixture.GameCore();
        var ko = new GameObject("Crate").AddComponent<KineticObject>();
        // Two paths, so that the increment from 0 to 1 still lands on an existing one.
        ko.pathsForObject = [KineticRig.MakePath(Vector3.Zero, Vector3.UnitX), KineticRig.MakePath(Vector3.UnitX, Vector3.UnitZ)];
        var first = new GameObject("Inc").AddComponent<KOCIncrementNewPath>();
        var last = new GameObject("Done").AddComponent<KOCGenericComplete>();
        first.onCompleteKOComplete = last;
        first.handleGameControlLock = firstUnlocks;
        last.handleGameControlLock = lastUnlocks;
        core.Hand.SetLockCardState(true);
        first.Complete(ko);
        Assert.Equal(1, ko.currentPath);
        Assert.Equal(!lastUnlocks, core.Hand.Locked);
    }
}

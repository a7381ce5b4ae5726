/*
 * Checks a wall of laser beams that thins out as its EventWorldTurnBehaviour counts down to
 * deactivationTurn and is fully lit again when the counter wraps at resetTurn. Two things are
 * followed separately: which beams are lit, read through IsOn, and checkPhysics, the test that
 * kills the cat. Turns and rewinds go through the PatrolFixture. Since the unlit beams are picked
 * at random, tests seed the generator or compare with states they recorded earlier.
 */
using Corvella.GamePlay;
using Corvella.GamePlay.Lazers;
using Mindpaw.Engine;
using Ostrevane;

namespace Game.Tests;

public class LazerWallTests : GameTest
{
    readonly PatrolFixture f;

    public LazerWallTests() => f = new PatrolFixture(new Vector3(10, 0, 10));

    /// <summary>A wall at the origin casting along +x, its counter on the same object, beams laid out at load.</summary>
    static LazerWall Wall(int beams, int deactivation = 3, int reset = 4, int offset = 0)
    {
        var go = new GameObject("Wall");
        // Inactive while it is put together, so the wall wakes with its counter, parent and beam
        // count already set.
        go.SetActive(false);
        var counter = go.AddComponent<EventWorldTurnBehaviour>();
        counter.deactivationTurn = deactivation;
        counter.resetTurn = reset;
        counter.actiavtionTurn = -1;
        counter.initialTurnOffset = offset;
        counter.completeWorldTurnForObjectImmediately = true;
        var parent = new GameObject("Beams");
        parent.transform.SetParent(go.transform, false);
        var wall = go.AddComponent<LazerWall>();
        wall.lazerParentTransform = parent.transform;
        wall.lazerCount = beams;
        wall.lineTransitionMaxDelay = 0f;
        go.SetActive(true);
        return wall;
    }

    /// <summary>
    /// One character for each beam, a bar for lit and a dot for unlit, so a failed comparison shows
    /// which beams differ.
    /// </summary>
    static string Beams(LazerWall w) => string.Concat(Enumerable.Range(0, w.lazerRenderers.Length).Select(i => w.IsOn(i) ? '|' : '.'));
    static int Off(LazerWall w) => Beams(w).Count(c => c == '.');

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(42)]
    public void A_wall_of_nine_thins_out_from_three_turns_to_go_and_comes_back_when_its_counter_wraps(int seed)
    {
        // Several seeds, because both the number and the choice of beams may vary; the rules below
        // must hold for each.
        RandomRange.InitState(seed);
        var wall = Wall(9, reset: 5);
        Frame(2);
        Assert.Equal(("|||||||||", true), (Beams(wall), wall.checkPhysics));

        f.Turn();
        // With two turns to go between one and three beams go out. The count is kept because the
        // next turn must bring the total to exactly twice as many, at most 6 of 9, with beam 0
        // still lit.
        int third = Off(wall);
        Assert.InRange(third, 1, 3);
        Assert.True(wall.IsOn(0));
        Assert.True(wall.checkPhysics);

        f.Turn();
        Assert.Equal(2 * third, Off(wall));
        Assert.True(wall.IsOn(0));
        Assert.True(wall.checkPhysics);

        f.Turn();
        // At zero turns to go the test stops along with the beams. The wall stays out until the
        // counter reaches 5 and wraps.
        Assert.Equal((".........", false), (Beams(wall), wall.checkPhysics));
        f.Turn();
        Assert.Equal((".........", false), (Beams(wall), wall.checkPhysics));
        f.Turn();
        Assert.Equal(("|||||||||", true), (Beams(wall), wall.checkPhysics));
    }

    [Fact]
    public void More_than_three_turns_to_go_lights_every_beam_and_one_beam_alone_is_never_drawn()
    {
        var far = Wall(9, deactivation: 6, reset: 8);
        var single = Wall(1, deactivation: 2, reset: 3);
        Frame(2);
        // Switched off by hand to show that a turn with five still to go relights every beam and
        // does not merely leave them alone.
        far.lazerRenderers[4]!.enabled = false;
        f.Turn();
        Assert.Equal(("|||||||||", true), (Beams(far), far.checkPhysics));
        Assert.Equal(("|", true), (Beams(single), single.checkPhysics));
        // A lone beam is not available to the random pick, which answers -1, so it stays lit with
        // one turn to go.
        Assert.Equal(-1, single.GetRandomActiveLazerIdx());
    }

    /// <summary>
    /// The counter goes out at 3 and wraps at 4, so five turns cover thinning, darkness, the full
    /// wall and thinning again. A fresh random pick could not reproduce the earlier beams, so they
    /// must be restored exactly.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(5)]
    public void Each_rewind_restores_the_exact_beams_and_test_of_the_turn_before_and_records_nothing(int turns)
    {
        RandomRange.InitState(turns);
        var wall = Wall(9);
        Frame(2);
        var seen = new List<(string, bool)> { (Beams(wall), wall.checkPhysics) };
        for (int i = 0; i < turns; i++)
        {
            f.Turn();
            seen.Add((Beams(wall), wall.checkPhysics));
        }
        for (int i = turns - 1; i >= 0; i--)
        {
            f.Rewind();
            Assert.Equal(seen[i], (Beams(wall), wall.checkPhysics));
        }
        // One rewind for each turn empties the stack, so the wall has added no entry of its own.
        Assert.True(f.Core.Rewind.CardStackEmpty);
    }

    [Fact]
    public void A_counter_raise_during_a_rewind_changes_no_beam()
    {
        var wall = Wall(9);
        Frame(2);
        Assert.Equal(("|||||||||", true), (Beams(wall), wall.checkPhysics));
        var counter = wall.eventWorldTurnBehaviour!;
        // Turn 3 is the deactivation turn: raised outside a rewind, it would put out the whole
        // wall.
        counter.currentTurn = 3;
        RewindStack.holdRewind = true;
        try { counter.onWorldTurnEventIDX.Invoke(counter.currentTurn); }
        finally { RewindStack.holdRewind = false; }
        Assert.Equal(("|||||||||", true), (Beams(wall), wall.checkPhysics));
    }

    [Fact]
    public void The_test_kills_through_unlit_beams_until_the_wall_is_switched_off()
    {
        var wall = Wall(5);
        // The cat is inactive while it is moved into the beams' line, so it cannot be hit before
        // the wall is switched off.
        f.Cat.gameObject.SetActive(false);
        f.Cat.transform.position = new Vector3(2, 0, 0);
        Frame(2);
        wall.DisableGrid();
        f.Cat.gameObject.SetActive(true);
        Frame(30);
        Assert.False(f.Cat.Dying);
        Assert.All(wall.lazerRenderers, r => Assert.Equal(0f, r!.startWidth));

        f.Cat.gameObject.SetActive(false);
        wall.EnableGrid();
        // Enabling does not restore the width at once; the beams grow back over the following
        // frames.
        Assert.Equal(0f, wall.lazerRenderers[0]!.startWidth);
        Frame(30);
        Assert.Equal(wall.lazerWidth, wall.lazerRenderers[0]!.startWidth);
        // Puts out every renderer while the physics test stays on, so the kill below cannot depend
        // on a beam being drawn.
        foreach (var r in wall.lazerRenderers) r!.enabled = false;
        f.Cat.gameObject.SetActive(true);
        Frame(2);
        Assert.True(f.Cat.Dying);
        // The beam's end is pulled in to the hit, 0.2 short of the cat's centre at x 2, even
        // though its renderer is disabled.
        Assert.Equal(1.8f, wall.lazerRenderers[0]!.GetPosition(1).X, 3);
    }

    /// <summary>
    /// The offset sets the counter directly: no turns left means offset 3, already at deactivation,
    /// and two left means offset 1. EnableGrid must follow that countdown and not simply turn the
    /// test on.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(2, true)]
    public void Switched_on_again_the_wall_tests_as_its_countdown_says(int turnsLeft, bool test)
    {
        var wall = Wall(9, deactivation: 3, reset: 5, offset: 3 - turnsLeft);
        Frame(2);
        wall.DisableGrid();
        Frame(30);
        wall.EnableGrid();
        Frame(30);
        Assert.Equal(test, wall.checkPhysics);
        // The component itself is enabled in both cases, so an inactive test does not mean a
        // disabled wall.
        Assert.True(wall.enabled);
    }
}

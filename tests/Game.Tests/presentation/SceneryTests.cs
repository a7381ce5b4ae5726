/*
 * Drives InfiniteRunnerController by hand to check that a chain of scenery sections keeps its
 * spacing as it wraps, forwards and in rewind, and that a wrapped section gets new debris. Runner
 * builds the chain and then disables the component, so sections move only when a test calls Step.
 * Zs reads back their positions in array order, which stays fixed while the order along the line
 * changes.
 */
using Corvella;
using Mindpaw.Engine;
using Ostrevane;

namespace Game.Tests;

public class SceneryTests : GameTest
{
    /// <summary>Three sections one unit apart on a line from z = 0 (reset) to z = 3 (end), the front one at z = 2.5.</summary>
    static InfiniteRunnerController Runner(float speed = 1f)
    {
        var runner = new GameObject("Runner").AddComponent<InfiniteRunnerController>();
        runner.movementSpeed = speed;
        runner.resetLocation = new GameObject("Reset").transform;
        runner.endLocation = new GameObject("End").transform;
        runner.endLocation.position = new Vector3(0, 0, 3);
        var a = new GameObject("Marker A").transform;
        var b = new GameObject("Marker B").transform;
        b.position = new Vector3(0, 0, 1);
        runner.offsetCals = [a, b];
        runner.objectsToMove = Enumerable.Range(0, 3).Select(i =>
        {
            var s = new GameObject($"Section {i}").transform;
            s.position = new Vector3(0, 0, 2.5f - i);
            return s;
        }).ToArray();
        Frame();
        runner.enabled = false;
        // The frame above has started the runner and may have moved the sections, so they are put
        // back to 2.5, 1.5 and 0.5.
        for (int i = 0; i < 3; i++) runner.objectsToMove[i].position = new Vector3(0, 0, 2.5f - i);
        return runner;
    }

    static float[] Zs(InfiniteRunnerController r) => r.objectsToMove.Select(t => MathF.Round(t.position.Z, 3)).ToArray();

    [Fact]
    public void A_section_past_the_end_joins_the_back_of_the_chain_one_length_behind()
    {
        var runner = Runner();
        // The front one reaches 3.1, past the end at 3, and goes one length behind the last, now
        // at 1.1: 1.1 - 1 = 0.1.
        runner.Step(0.6f);
        Assert.Equal([0.1f, 2.1f, 1.1f], Zs(runner));
        runner.Step(1f);
        Assert.Equal([1.1f, 0.1f, 2.1f], Zs(runner));
    }

    [Fact]
    public void A_rewind_runs_the_scenery_back_and_wraps_a_section_past_the_reset_point_to_the_front()
    {
        var runner = Runner();
        runner.RewindStart();
        // Going back, the rear one reaches -0.1, below the reset point at 0, and goes one length
        // ahead of the front one at 1.9: 2.9.
        runner.Step(0.6f);
        Assert.Equal([1.9f, 0.9f, 2.9f], Zs(runner));
        runner.RewindEnd();
        Assert.Equal(runner.movementSpeed, runner.internalMovementSpeed);
    }

    [Fact]
    public void Each_wrap_re_rolls_that_sections_decoration_within_its_counts()
    {
        var runner = Runner();
        var section = runner.objectsToMove[0];
        var root = new GameObject("Debris").transform;
        root.SetParent(section);
        var pieces = Enumerable.Range(0, 4).Select(i => { var p = new GameObject($"Piece {i}"); p.transform.SetParent(root); return p; }).ToArray();
        // Inactive while the fields are filled in, so the component wakes with its root and counts
        // set.
        section.gameObject.SetActive(false);
        var debris = section.gameObject.AddComponent<InfiniteRunnerDebrisObjects>();
        debris.debrisRoot = root;
        debris.minDebrisCount = 2;
        debris.maxDebrisCount = 3;
        section.gameObject.SetActive(true);
        Frame();
        runner.debrisForSections[0] = debris;
        // Exactly two are expected from a range of 2 to 3, so the maximum itself is not reached.
        Assert.Equal(2, pieces.Count(p => p.activeSelf));
        runner.Step(0.6f);
        Assert.Equal(2, pieces.Count(p => p.activeSelf));
        Assert.Equal(2, debris.currentDebris.Count);
        Assert.All(debris.currentDebris, p => Assert.True(p.activeSelf));
    }
}

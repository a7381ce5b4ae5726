/*
 * Tests the robots that chase the cat over a grid graph: how a path is shortened to the travel
 * limit, how the walk matches its preview, and how stuns, rewinds and the face material follow.
 * Chaser spawns the template, Grid and Wall lay out the ground, and PatrolFixture runs the turns.
 * Most checks compare a Pose snapshot after a complete turn or rewind. Tests that must act or look
 * during a walk open the card group and end the turn themselves, then step until rewinding is
 * allowed again.
 */
using Corvella.Emotions;
using Mindpaw.Engine;
using Mindpaw.Engine.Navigation;
using Ostrevane;

namespace Game.Tests;

public class GridGraphRobotFollowPlayerTests : GameTest
{
    /// <summary>
    /// Must be the index of the layer named Walls, because Grid picks its obstacles by that name
    /// while Wall sets the layer by number.
    /// </summary>
    const int WallLayer = 10;

    /// <summary>A 7 by 7 grid graph over the cells (0..6, 0..6), blocked by colliders on the wall layer.</summary>
    static Pathfinder Grid()
    {
        var pf = new GameObject("Pathfinding").AddComponent<Pathfinder>();
        pf.graphs.Add(new GridGraph { center = new Vector3(3, 0, 3), width = 7, depth = 7, allowDiagonals = false, obstacleLayers = LayerMask.GetMask("Walls") });
        return pf;
    }

    static GameObject Wall(float x, float z)
    {
        var wall = new GameObject("Wall") { layer = WallLayer };
        wall.transform.position = new Vector3(x, 0, z);
        wall.AddComponent<BoxCollider>().center = new Vector3(0, 0.5f, 0);
        return wall;
    }

    /// <summary>
    /// The setup callback runs after instantiation but before the test's first frame, the place to
    /// change limits or attach listeners ahead of any turn.
    /// </summary>
    static GridGraphRobotFollowPlayer Chaser(Vector3 at, float yaw = 0f, Action<GridGraphRobotFollowPlayer>? setup = null)
    {
        var go = EngineObject.Instantiate(Resources.Load<GameObject>("Templates/ChaserRobot")!, at, Quat.Euler(0, yaw, 0));
        var chaser = go.GetComponent<GridGraphRobotFollowPlayer>()!;
        setup?.Invoke(chaser);
        return chaser;
    }

    /// <summary>
    /// Holds what a rewind must bring back, including hasMoved, which decides whether the next walk
    /// counts as the first one.
    /// </summary>
    record Pose(Vector3 position, float yaw, int stun, bool hasMoved, bool moving);

    static Pose PoseOf(GridGraphRobotFollowPlayer c) =>
        new(PatrolFixture.Rounded(c.transform.position), PatrolFixture.Yaw(c.transform), c.internalStunTurns, c.hasMoved, c.Moving);

    /// <summary>
    /// A limit of 0 means no limit. When the path is longer than the limit, these cases yield only
    /// the end point: the first path is 4 + 1 = 5 long, so a limit of 3 gives just (3, 0, 0). The
    /// diagonal is about 2.83 long and is cut at 2, which is 1.41 along each axis.
    /// </summary>
    public static TheoryData<Vector3[], float, Vector3[]> Paths => new()
    {
        // four cells straight, then a turn: the run merges and the limit of 3 ends the walk on a whole cell along it
        { [new(0, 0, 0), new(1, 0, 0), new(2, 0, 0), new(3, 0, 0), new(4, 0, 0), new(4, 0, 1)], 3f, [new(3, 0, 0)] },
        // no limit: every corner is kept, the start included
        { [new(0, 0, 0), new(1, 0, 0), new(2, 0, 0), new(3, 0, 0), new(4, 0, 0), new(4, 0, 1)], 0f, [new(0, 0, 0), new(4, 0, 0), new(4, 0, 1)] },
        // a sum equal to the limit is still walked whole
        { [new(0, 0, 0), new(1, 0, 0), new(2, 0, 0), new(2, 0, 1)], 3f, [new(0, 0, 0), new(2, 0, 0), new(2, 0, 1)] },
        // a diagonal leg cut by the limit ends off the cells
        { [new(0, 0, 0), new(1, 0, 1), new(2, 0, 2)], 2f, [new(MathF.Sqrt(2), 0, MathF.Sqrt(2))] },
        // node positions round onto whole cells, the height kept
        { [new(0.2f, 0.5f, 0.4f), new(0.6f, 0.5f, 0.4f), new(0.6f, 0.5f, 1.6f)], 0f, [new(0, 0.5f, 0), new(1, 0.5f, 0), new(1, 0.5f, 2)] },
        { [new(3, 0, 3)], 3f, [new(3, 0, 3)] },
        { [], 3f, [] },
    };

    [Theory, MemberData(nameof(Paths))]
    public void Path_nodes_become_whole_cell_corners_with_straight_runs_merged_and_the_walk_cut_to_the_limit(Vector3[] nodes, float limit, Vector3[] expected)
    {
        var points = GridGraphRobotFollowPlayer.PointsFor(nodes, limit);
        Assert.Equal(expected.Select(PatrolFixture.Rounded), points.Select(PatrolFixture.Rounded));
    }

    [Fact]
    public void A_chaser_turns_and_walks_its_limit_toward_the_cat_in_a_world_turn_and_the_rewind_takes_both_back()
    {
        // With the cat 5 cells away and the template walking 2 cells a turn, two turns bring the
        // chaser to x = 4, right beside the cat.
        var f = new PatrolFixture(new Vector3(5, 0, 0));
        Grid();
        int firstMoves = 0;
        var chaser = Chaser(Vector3.Zero, setup: c => c.onRobotInitialMove.AddListener(() => firstMoves++));
        Frame(2);

        f.Turn();
        Assert.Equal(new Pose(new(2, 0, 0), 90, 0, true, false), PoseOf(chaser));
        // The chaser occupies the cell it stops on, so the cat may not step there.
        Assert.False(f.Level.ValidTile(new Vector3(2, 0, 0)), "the chaser's cell is open to the cat");
        f.Turn();
        Assert.Equal(new Pose(new(4, 0, 0), 90, 0, true, false), PoseOf(chaser));
        Assert.Equal(1, firstMoves);

        f.Rewind();
        Assert.Equal(new Pose(new(2, 0, 0), 90, 0, true, false), PoseOf(chaser));
        f.Rewind();
        Assert.Equal(new Pose(Vector3.Zero, 0, 0, false, false), PoseOf(chaser));
        // Rewinding to the start cleared hasMoved, so this walk counts as a first move again and
        // the event fires a second time.
        f.Turn();
        Assert.Equal(2, firstMoves);
        Assert.Equal(0, f.Level.WorldTurnObjectsUpdating);
        Assert.Empty(EngineRuntime.Faults);
    }

    [Fact]
    public void A_chaser_walks_around_a_wall_exactly_the_path_it_previewed()
    {
        var f = new PatrolFixture(new Vector3(0, 0, 4));
        Grid();
        Wall(0, 2);
        // The cat is 4 cells straight ahead, but the wall at (0, 0, 2) forces a detour of 6, so
        // the walk stops at its limit short of the cat.
        var chaser = Chaser(Vector3.Zero, setup: c => c.maxTravelDistance = 4f);
        Frame(2);
        var runner = f.Level.AiManager;

        runner.UpdatePreviewForGridGraphRobots(f.Cat.transform.position, false);
        // The path request is answered over later frames, so the cached path has to be waited for.
        Assert.True(EngineRuntime.StepUntil(() => chaser.GetCachedPath.Count > 0, 1f, Dt));
        // A copy, so that the comparison after the walk still uses the previewed points.
        var previewed = chaser.GetCachedPath.ToArray();
        Assert.DoesNotContain(previewed, p => p == new Vector3(0, 0, 2));
        var visited = new List<Vector3>();
        // The turn is started by hand instead of through f.Turn() because the robot's position has
        // to be sampled on each step of the walk.
        f.Core.Rewind.AddCardToStack(null, RewindStack.NoCardSlot, ENullCardType.Power);
        RewindStack.rewindAvailable = false;
        f.Core.Game.EndTurn(false);
        // The condition also records: it adds each new rounded position to visited, and ends the
        // wait once the turn is over and a rewind would be accepted.
        Assert.True(EngineRuntime.StepUntil(() =>
        {
            var p = PatrolFixture.Rounded(chaser.transform.position);
            if (visited.Count == 0 || visited[^1] != p) visited.Add(p);
            return RewindStack.rewindAvailable && f.Core.Rewind.RefusalReason() is null;
        }, 20f, Dt));

        Assert.Equal(previewed[^1], PatrolFixture.Rounded(chaser.transform.position));
        foreach (var corner in previewed) Assert.Contains(corner, visited);
        // Catches a robot that cuts through the wall between two corners, which checking the
        // corners alone would miss.
        Assert.DoesNotContain(visited, p => Vector3.Distance(p, new Vector3(0, 0, 2)) < 0.5f);
    }

    [Fact]
    public void A_stun_of_four_holds_the_chaser_four_world_turns_and_rewinding_a_held_turn_gives_it_back_with_its_particles()
    {
        var f = new PatrolFixture(new Vector3(0, 0, 6));
        Grid();
        var chaser = Chaser(Vector3.Zero);
        Frame(2);
        // The stun gets a card group of its own, so undoing it later takes one rewind separate
        // from those of the held turns.
        f.Core.Rewind.AddCardToStack(null, RewindStack.NoCardSlot, ENullCardType.Power);
        chaser.Stun(4);
        f.Core.Rewind.EndGroup();
        Assert.True(chaser.stunned);
        Assert.Equal(0.5f, chaser.faceMaterial!.GetFloat(chaser.confusedShaderValue));
        Assert.True(chaser.stunFX!.isEmitting);

        // Each world turn uses up one stun turn, leaving 3, 2, 1 and 0, and the chaser neither
        // moves nor sets hasMoved.
        for (int t = 1; t <= 4; t++)
        {
            f.Turn();
            Assert.Equal(new Pose(Vector3.Zero, 0, 4 - t, false, false), PoseOf(chaser));
        }
        Assert.False(chaser.stunFX.isEmitting);
        Assert.Equal(chaser.defaultColour, chaser.faceMaterial.GetColor(chaser.stunColourValue));

        f.Rewind();
        Assert.Equal(1, chaser.internalStunTurns);
        Assert.True(chaser.stunFX.isEmitting);
        Assert.Equal(0.5f, chaser.faceMaterial.GetFloat(chaser.confusedShaderValue));
        // The first of these turns spends the stun turn just given back, and only the second
        // walks, 2 cells toward the cat.
        f.Turn();
        f.Turn();
        Assert.Equal(new Pose(new(0, 0, 2), 0, 0, true, false), PoseOf(chaser));

        // Undoes the walk, the repeated fourth held turn and the third, which leaves 2 stun turns.
        // The next three undo the second, the first and the stun itself.
        for (int r = 0; r < 3; r++) f.Rewind();
        Assert.Equal(2, chaser.internalStunTurns);
        for (int r = 0; r < 3; r++) f.Rewind();
        Assert.Equal(new Pose(Vector3.Zero, 0, 0, false, false), PoseOf(chaser));
        Assert.False(chaser.stunned);
        Assert.Equal(0f, chaser.faceMaterial.GetFloat(chaser.confusedShaderValue));
    }

    /// <summary>
    /// The straight case stuns 0.9 into a walk of 3. The diagonal case stuns at the full 2.2, where
    /// the walk ends at about 1.56 on each axis, between cells.
    /// </summary>
    [Theory]
    [InlineData(false, 0.9f)] // mid-leg
    [InlineData(true, 2.2f)]  // a diagonal leg ended off the cells, then the stun
    public void A_stun_during_a_walk_stops_the_chaser_on_a_whole_cell_and_the_rewind_returns_it_to_its_start(bool diagonal, float stunAfter)
    {
        var f = new PatrolFixture(diagonal ? new Vector3(4, 0, 4) : new Vector3(0, 0, 6));
        var pf = Grid();
        pf.graphs[0].allowDiagonals = diagonal;
        var chaser = Chaser(Vector3.Zero, diagonal ? 45 : 0, c => (c.maxTravelDistance, c.movementSpeed) = (diagonal ? 2.2f : 3f, 2f));
        Frame(2);
        f.Core.Rewind.AddCardToStack(null, RewindStack.NoCardSlot, ENullCardType.Power);
        RewindStack.rewindAvailable = false;
        f.Core.Game.EndTurn(false);
        // The small tolerance lets the wait succeed when float error ends the 2.2 leg slightly
        // short.
        Assert.True(EngineRuntime.StepUntil(() => Vector3.Distance(chaser.transform.position, Vector3.Zero) >= stunAfter - 1e-3f, 5f, Dt));
        chaser.Stun(2);
        Assert.True(EngineRuntime.StepUntil(() => RewindStack.rewindAvailable && f.Core.Rewind.RefusalReason() is null, 10f, Dt));

        var p = chaser.transform.position;
        // Compares the position with its own rounding, so it must sit exactly on a cell in x and
        // z; the next check rules out snapping back to the start.
        Assert.Equal(new Vector3(MathF.Round(p.X), p.Y, MathF.Round(p.Z)), p);
        Assert.NotEqual(Vector3.Zero, p);
        Assert.False(chaser.Moving);

        // The stun was given inside the turn's card group, so a single rewind undoes both the walk
        // and the stun.
        f.Rewind();
        Assert.Equal(new Pose(Vector3.Zero, diagonal ? 45 : 0, 0, false, false), PoseOf(chaser));
    }

    [Fact]
    public void A_chaser_without_any_path_and_one_destroyed_mid_walk_let_the_world_turn_end()
    {
        var f = new PatrolFixture(new Vector3(0, 0, 6));
        // no pathfinding object: every request comes back without nodes
        var lost = Chaser(new Vector3(3, 0, 0));
        Frame(2);
        f.Turn();
        Assert.Equal(new Vector3(3, 0, 0), lost.transform.position);
        Assert.Empty(lost.GetCachedPath);

        // The graph is added only now, so the second chaser can get a path and be destroyed while
        // really walking.
        Grid();
        var doomed = Chaser(Vector3.Zero);
        Frame(2);
        f.Core.Rewind.AddCardToStack(null, RewindStack.NoCardSlot, ENullCardType.Power);
        RewindStack.rewindAvailable = false;
        f.Core.Game.EndTurn(false);
        Assert.True(EngineRuntime.StepUntil(() => doomed.Moving, 2f, Dt));
        EngineObject.Destroy(doomed.gameObject);
        // A destroyed walker must not keep the turn open; if the level still waited for it, this
        // would time out after 5 seconds.
        Assert.True(EngineRuntime.StepUntil(() => RewindStack.rewindAvailable && f.Core.Rewind.RefusalReason() is null, 5f, Dt));
        Assert.False(f.Level.AiManager.IsUpdating);
        // The group being undone belongs to a turn whose chaser no longer exists, and that may not
        // raise a fault.
        f.Rewind();
        Assert.Empty(EngineRuntime.Faults);
    }

    [Fact]
    public void A_friendly_chaser_keeps_its_face_and_materials_and_a_chaser_without_stun_ignores_stuns()
    {
        // Built only for the scene it sets up. No graph is needed, since the test takes no world
        // turn.
        new PatrolFixture(new Vector3(0, 0, 6));
        var friendly = Chaser(Vector3.Zero, setup: c => c.isFriendlyRobot = true);
        var steady = Chaser(new Vector3(2, 0, 0), setup: c => c.useStun = false);
        Frame(2);
        Assert.Null(friendly.faceMaterial);
        Assert.Empty(friendly.robotStunMat);
        Assert.NotNull(steady.faceMaterial);

        int stuns = 0;
        // The listener shows that an ignored stun does not raise the event either, besides leaving
        // the flag and the shader value alone.
        steady.onRobotStun.AddListener(() => stuns++);
        steady.Stun(4);
        Assert.False(steady.stunned);
        Assert.Equal(0, stuns);
        Assert.Equal(0f, steady.faceMaterial!.GetFloat(steady.confusedShaderValue));
    }

    [Fact]
    public void The_chaser_templates_face_draws_its_expression_then_angry_far_from_the_cat_and_confused_while_stunned()
    {
        var f = new PatrolFixture(new Vector3(0, 0, 6));
        Grid();
        var chaser = Chaser(Vector3.Zero);
        Frame(2);
        var face = chaser.GetComponentInChildren<EmotionBehaviour>()!;
        // The chaser and the face must share one material instance, and the renderer must draw
        // that one, or changes made by the chaser would not show.
        Assert.Same(chaser.faceMaterial, face.emotionMaterial);
        Assert.Same(face.emotionMaterial, face.GetComponent<MeshRenderer>()!.DrawMaterials[0]);
        var drawn = face.emotionMaterial!;
        Assert.Equal((0, 0), FaceShader.Cell(drawn));

        EmotionController.Instance.TryChangeEmotion(face, Emotion.Mischevious, 1, false, false, false);
        Assert.Equal((6, 1), FaceShader.Cell(drawn));

        var angry = EmotionBehaviour.Cell(Emotion.Cross);
        f.Turn(); // the cat stands 6 away, beyond the angry distance
        Assert.Equal(angry, FaceShader.Cell(drawn));

        f.Core.Rewind.AddCardToStack(null, RewindStack.NoCardSlot, ENullCardType.Power);
        chaser.Stun(2);
        f.Core.Rewind.EndGroup();
        // The confused cell is not compared with a fixed value, only required to differ from both
        // faces shown before it.
        var confused = FaceShader.Cell(drawn);
        Assert.NotEqual(angry, confused);
        Assert.NotEqual((6, 1), confused);
        Assert.Equal(chaser.stunColour, FaceShader.Tint(drawn));

        // Undoing the stun must bring back the face shown just before it, the angry one, and not
        // the expression set earlier.
        f.Rewind();
        Assert.Equal(angry, FaceShader.Cell(drawn));
        Assert.Equal(chaser.defaultColour, FaceShader.Tint(drawn));
    }
}

/*
 * Tests grid path search at two levels: GridGraph queried directly on small text maps, and the
 * scene components Pathfinder, Seeker and NavAgent that work over it. MapSource answers the scan's
 * obstacle queries from the text, and Graph lines the nodes up so that a character's column and
 * row are also its node and its world x and z. Direct tests scan and search in the same call
 * chain. Component tests go through MakePathfinder and then need a Frame, because the first scan
 * happens when the pathfinder starts. The expected costs count 10 for a straight step and 14 for a
 * diagonal one.
 */
using System.Numerics;
using Mindpaw.Engine;
using Mindpaw.Engine.Navigation;
using Xunit;

namespace Engine.Tests;

public class NavigationTests : EngineTest
{
    /// <summary>Obstacles drawn as rows of text: row i is z = i, column j is x = j, '#' (or 's') is blocked.</summary>
    sealed class MapSource(string[] rows) : INavigationObstacleSource
    {
        /// <summary>
        /// Can be replaced after the source has been handed over, so a test can change the map and
        /// see when a rescan picks it up.
        /// </summary>
        public string[] Rows = rows;
        public bool IsBlocked(Vector3 c, Vector3 half, LayerMask layers)
        {
            // Only the nearest cell to the centre counts; the box's size and the layers are
            // ignored. Cells outside the text are open, and the bounds are tested first, so rows
            // may differ in length.
            int x = (int)MathF.Round(c.X), z = (int)MathF.Round(c.Z);
            return z >= 0 && z < Rows.Length && x >= 0 && x < Rows[z].Length && Rows[z][x] is '#' or 's';
        }
        public bool HasGround(Vector3 from, float distance, LayerMask layers) => true;
    }

    /// <summary>A graph whose node (x, z) stands at world (x, 0, z).</summary>
    static GridGraph Graph(int w, int d, bool diagonals = true) => new()
    {
        width = w, depth = d, allowDiagonals = diagonals, obstacleLayers = 1,
        center = new Vector3(w / 2f - 0.5f, 0, d / 2f - 0.5f),
    };

    /// <summary>
    /// Returns the first cell, row by row, that holds any of the marks. It throws when there is
    /// none, so a mistyped map fails at once instead of searching from a wrong place.
    /// </summary>
    static Vector3 Find(string[] rows, params char[] marks)
    {
        for (int z = 0; z < rows.Length; z++)
            for (int x = 0; x < rows[z].Length; x++)
                if (marks.Contains(rows[z][x])) return new Vector3(x, 0, z);
        throw new ArgumentException("mark not found");
    }

    static string Cells(GridPath p) => string.Join(" ", p.nodes.Select(n => $"{n.x},{n.z}"));

    /// <summary>
    /// Each row gives a label, the map, whether diagonals are allowed, the expected cells, the cost
    /// and whether the path is partial. For the wall: 14 + 10 + 10 + 10 + 14 + 10 = 68. For corner
    /// cutting, the direct diagonal would cost 14, but it passes the blocked (1, 0), so two
    /// straight steps cost 20.
    /// </summary>
    public static TheoryData<string, string[], bool, string, int, bool> Searches => new()
    {
        { "straight", ["S...G"], true, "0,0 1,0 2,0 3,0 4,0", 40, false },
        { "open diagonal", ["S..", "...", "..G"], true, "0,0 1,1 2,2", 28, false },
        { "no corner cutting", ["S#", ".G"], true, "0,0 0,1 1,1", 20, false },
        { "equal f: lower h first", ["S..", "..G"], true, "0,0 1,1 2,1", 24, false },
        { "equal f and h: first queued (+x before +z)", ["S.", ".G"], false, "0,0 1,0 1,1", 20, false },
        { "four neighbours", ["S..", "...", "..G"], false, "0,0 1,0 2,0 2,1 2,2", 40, false },
        { "around a wall", ["S.#.G", "..#..", "....."], true, "0,0 1,1 1,2 2,2 3,2 4,1 4,0", 68, false },
        { "unreachable goal: as close as it gets", ["S.#G", "..#."], true, "0,0 1,0", 10, true },
        { "blocked start: from the nearest open cell", ["s.G"], true, "1,0 2,0", 10, false },
    };

    [Theory]
    [MemberData(nameof(Searches))]
    public void AStarFindsTheCheapestPathWithAFixedTieBreak(string _, string[] rows, bool diagonals, string expected, int cost, bool partial)
    {
        // The width is taken from the first row, so the rows of a map must be equally long.
        var g = Graph(rows[0].Length, rows.Length, diagonals);
        g.Scan(new MapSource(rows));
        var path = g.FindPath(Find(rows, 'S', 's'), Find(rows, 'G'));
        Assert.False(path.error);
        Assert.Equal(expected, Cells(path));
        Assert.Equal(cost, path.cost);
        Assert.Equal(partial, path.partial);
        // The world path lists node positions, not the points asked for: with the blocked start it
        // begins at (1, 0, 0) although the request was for (0, 0, 0).
        Assert.Equal(path.nodes.Select(n => new Vector3(n.x, 0, n.z)), path.vectorPath);
    }

    [Fact]
    public void NodeTogglesLastUntilTheNextScan()
    {
        string[] rows = ["S..", "...", "..G"];
        var g = Graph(3, 3);
        var source = new MapSource(rows);
        g.Scan(source);
        // The centre lies on the cheapest diagonal, so closing it by hand forces a detour. The
        // source still shows it open, and the next scan writes that back.
        g.GetNode(1, 1)!.walkable = false;
        Assert.DoesNotContain(g.GetNode(1, 1), g.FindPath(Find(rows, 'S'), Find(rows, 'G')).nodes);
        g.Scan(source);
        Assert.Equal("0,0 1,1 2,2", Cells(g.FindPath(Find(rows, 'S'), Find(rows, 'G'))));
    }

    [Theory]
    [InlineData(1.2f, 0f, 2, 0)]   // inside a blocked cell: the nearest open one
    [InlineData(0.5f, 1.4f, 0, 0)]
    [InlineData(1f, 0f, 0, 0)]     // halfway between two: the lower index
    [InlineData(9f, -5f, 2, 0)]    // off the grid: the open edge cell
    public void NearestWalkableNode(float x, float z, int nx, int nz)
    {
        // Only (0, 0) and (2, 0) are open. From x = 1.2 they are 1.2 and 0.8 away, so (2, 0) wins;
        // from x = 1 both are 1 away and the lower index decides.
        var g = Graph(3, 2);
        g.Scan(new MapSource([".#.", "###"]));
        var n = g.GetNearest(new Vector3(x, 0, z));
        Assert.Equal((nx, nz), (n!.x, n.z));
    }

    /// <summary>
    /// Keeps the object inactive until the graph is added, so that the pathfinder does not wake
    /// without one. The obstacle source is static and must be set before the scan, which waits for
    /// the first frame.
    /// </summary>
    static Pathfinder MakePathfinder(GridGraph graph, INavigationObstacleSource source)
    {
        Pathfinder.obstacleSource = source;
        var go = new GameObject("Pathfinding");
        go.SetActive(false);
        var pf = go.AddComponent<Pathfinder>();
        pf.graphs.Add(graph);
        go.SetActive(true);
        return pf;
    }

    [Fact]
    public void SeekerAnswersOnALaterFrameWithWorldPositions()
    {
        string[] rows = ["S.#", "..G"];
        var pf = MakePathfinder(Graph(3, 2), new MapSource(rows));
        Assert.True(Pathfinder.IsActive);
        Frame(); // the pathfinder scans when it starts
        var seeker = new GameObject("robot").AddComponent<Seeker>();
        GridPath? answered = null;
        int frameAnswered = -1;
        var path = seeker.StartPath(Find(rows, 'S'), Find(rows, 'G'), p => { answered = p; frameAnswered = Time.frameCount; });
        // Taken after StartPath, which only queues the request; the checks below show that nothing
        // is answered before the next frame.
        int frameAsked = Time.frameCount;

        Assert.Null(answered);
        Assert.False(seeker.IsDone());
        Assert.False(path.IsDone());
        Frame();
        Assert.Same(path, answered);
        Assert.Equal(frameAsked + 1, frameAnswered);
        Assert.True(seeker.IsDone());
        // The route turns at (1, 1) because a diagonal from (1, 0) to the goal would cut the
        // corner of the blocked (2, 0).
        Assert.Equal([new Vector3(0, 0, 0), new Vector3(1, 0, 1), new Vector3(2, 0, 1)], path.vectorPath);
        Assert.Same(pf.graphs[0].GetNode(2, 1), path.nodes[^1]);

        pf.enabled = false;
        Assert.False(Pathfinder.IsActive);
    }

    [Fact]
    public void RequestsOfDestroyedSeekersAreDroppedAndWithoutAPathfinderTheyFail()
    {
        var seeker = new GameObject("a").AddComponent<Seeker>();
        var orphan = new GameObject("b").AddComponent<Seeker>();
        int calls = 0;
        var noGraph = seeker.StartPath(Vector3.Zero, Vector3.One, _ => calls++);
        // Adds 10 where the other callback adds 1, so the total tells who was answered: 1 means
        // only the surviving seeker, 11 would mean both.
        orphan.StartPath(Vector3.Zero, Vector3.One, _ => calls += 10);
        EngineObject.DestroyImmediate(orphan.gameObject);
        Frame();
        Assert.Equal(1, calls);
        // With no pathfinder the request still completes and calls back, marked as an error and
        // with no nodes.
        Assert.True(noGraph.error);
        Assert.Empty(noGraph.nodes);
    }

    [Fact]
    public void ScanAsyncRescansOnTheNextFrame()
    {
        var source = new MapSource(["S.G"]);
        var pf = MakePathfinder(Graph(3, 1), source);
        Frame();
        source.Rows = [".#."];
        var op = pf.ScanAsync();
        Assert.False(op.isDone);
        // Asking for a scan changes nothing yet: the old map stays in use until the next frame,
        // when the new row blocks the middle cell.
        Assert.True(pf.graphs[0].GetNode(1, 0)!.walkable);
        Frame();
        Assert.True(op.isDone);
        Assert.False(pf.graphs[0].GetNode(1, 0)!.walkable);
    }

    [Fact]
    public void SceneCollidersOnTheObstacleLayersBlockTheirCells()
    {
        var g = Graph(4, 1);
        // Only bit 8 is in the mask. Of the three walls, the one at x = 1 blocks; the one at 2 is
        // on layer 0 and the one at 3 is a trigger.
        g.obstacleLayers = 1 << 8;
        GameObject Wall(int x, int layer, bool trigger = false)
        {
            var go = new GameObject("wall") { layer = layer };
            go.transform.position = new Vector3(x, 0.5f, 0);
            go.AddComponent<BoxCollider>().isTrigger = trigger;
            return go;
        }
        Wall(1, 8);
        Wall(2, 0);
        Wall(3, 8, trigger: true);
        // No frame passes between adding the walls and the scan, so colliders must be found by
        // queries as soon as they are placed.
        g.Scan(new PhysicsObstacleSource());
        Assert.Equal([true, false, true, true], g.nodes.Select(n => n.walkable));
    }

    [Fact]
    public void GridPathsReduceToCornersAndAnAgentWalksThem()
    {
        MakePathfinder(Graph(4, 3), new MapSource(["S...", "###.", "...."]));
        Frame();
        var path = new NavPath();
        Assert.True(NavGrid.CalculatePath(new Vector3(0.2f, 0, 0), new Vector3(0, 0, 2), path));
        Assert.Equal(NavPathStatus.Complete, path.status);
        // Only turning points remain, so nodes such as (1, 0) and (3, 1) drop out, and the first
        // corner is the exact start asked for, not its node.
        Assert.Equal([new Vector3(0.2f, 0, 0), new Vector3(3, 0, 0), new Vector3(3, 0, 2), new Vector3(0, 0, 2)], path.corners);

        // The point is in a blocked cell. The nearest open node, (1, 2), is 0.8 away, which is
        // within a reach of 1 but beyond 0.5.
        Assert.True(NavGrid.SamplePosition(new Vector3(1, 0, 1.2f), out var hit, 1f));
        Assert.Equal(new Vector3(1, 0, 2), hit.position);
        Assert.False(NavGrid.SamplePosition(new Vector3(1, 0, 1.2f), out _, 0.5f));

        var agent = new GameObject("agent").AddComponent<NavAgent>();
        agent.speed = 2f;
        Assert.True(agent.SetDestination(new Vector3(3, 0, 0)));
        Assert.Equal(3f, agent.remainingDistance, 1e-4f);
        EngineRuntime.StepSeconds(0.5f);
        // Half a second at speed 2 covers 1 of the 3 units.
        Assert.Equal(2f, agent.remainingDistance, 0.05f);
        // Stopping holds the agent but keeps its path, so it can go on from the same spot later.
        agent.isStopped = true;
        EngineRuntime.StepSeconds(0.5f);
        Assert.Equal(2f, agent.remainingDistance, 0.05f);
        agent.isStopped = false;
        // 2 s at speed 2 would cover 4 units with only 2 left, so the agent must stop exactly on
        // the target and give up its path.
        EngineRuntime.StepSeconds(2f);
        Assert.False(agent.hasPath);
        Assert.Equal(new Vector3(3, 0, 0), agent.transform.position);
    }
}

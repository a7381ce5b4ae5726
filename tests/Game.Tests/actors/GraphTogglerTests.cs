/*
 * Checks that switching sections of a level on and off updates the walkable state of grid nodes.
 * Grid makes a small graph that treats colliders on the Walls layer as obstacles, and Section
 * makes an object on that layer for the tests to equip. The tests then read single nodes back,
 * after a frame for start-up and activation changes, or straight after a direct toggle call.
 */
using Corvella.AI;
using Mindpaw.Engine;
using Mindpaw.Engine.Navigation;

namespace Game.Tests;

public class GraphTogglerTests : GameTest
{
    /// <summary>
    /// Three cells each way around (1, 0, 1) cover 0 to 2, so node indices equal world x and z: a
    /// section at (2, 0, 0) blocks node (2, 0).
    /// </summary>
    static GridGraph Grid()
    {
        var pf = new GameObject("Pathfinding").AddComponent<Pathfinder>();
        var graph = new GridGraph { center = new Vector3(1, 0, 1), width = 3, depth = 3, obstacleLayers = LayerMask.GetMask("Walls") };
        pf.graphs.Add(graph);
        return graph;
    }

    /// <summary>
    /// Passing active as false lets a test add components in a chosen order before the object is
    /// first switched on.
    /// </summary>
    static GameObject Section(Vector3 at, bool active = true)
    {
        var go = new GameObject("Section") { layer = LayerMask.NameToLayer("Walls") };
        go.transform.position = at;
        go.SetActive(active);
        return go;
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void A_toggler_opens_or_closes_its_section_from_the_start_and_on_each_call(bool startEnabled, bool walkable)
    {
        var graph = Grid();
        var go = Section(new Vector3(1, 0, 1));
        go.AddComponent<BoxCollider>().center = new Vector3(0, 0.5f, 0);
        var toggle = go.AddComponent<GraphUpdaterToggle>();
        toggle.shouldInitialStateBeEnabled = startEnabled;
        Frame();
        Assert.Equal(walkable, graph.GetNode(1, 1)!.walkable);

        // No frame is stepped between these calls and their checks, so the node has to change
        // within the call itself.
        toggle.DisableWalkableSection();
        Assert.False(graph.GetNode(1, 1)!.walkable);
        toggle.EnableWalkableSection();
        Assert.True(graph.GetNode(1, 1)!.walkable);
        // An open section is one whose collider is off; the collider is what blocks the node.
        Assert.False(toggle.boxCollider!.enabled);
    }

    [Fact]
    public void A_toggler_without_pathfinding_only_switches_its_collider()
    {
        var go = Section(Vector3.Zero);
        var box = go.AddComponent<BoxCollider>();
        var toggle = go.AddComponent<GraphUpdaterToggle>();
        Frame();
        Assert.True(box.enabled);
        // Without a Pathfinder in the scene there is no graph to update, yet the collider must
        // still switch and nothing may throw.
        toggle.EnableWalkableSection();
        Assert.False(box.enabled);
        Assert.Empty(EngineRuntime.Faults);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)] // the rescanning component comes before the collider
    public void Switching_an_object_on_and_off_rescans_with_its_colliders_already_switched(bool colliderFirst)
    {
        // The graph gets a frame before the section exists, so the later changes to node (2, 0)
        // come from switching the object.
        var graph = Grid();
        Frame();
        var go = Section(new Vector3(2, 0, 0), active: false);
        if (colliderFirst) go.AddComponent<BoxCollider>().center = new Vector3(0, 0.5f, 0);
        go.AddComponent<UpdateGraphOnActivationStateChange>();
        if (!colliderFirst) go.AddComponent<BoxCollider>().center = new Vector3(0, 0.5f, 0);

        go.SetActive(true);
        Frame();
        Assert.False(graph.GetNode(2, 0)!.walkable);
        go.SetActive(false);
        Frame();
        Assert.True(graph.GetNode(2, 0)!.walkable);
    }
}

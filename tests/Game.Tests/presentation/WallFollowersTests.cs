/*
 * Checks components that switch renderers off and on as objects enter volumes, walls get cut or
 * the camera's view is blocked, and finally a camera track that follows the cat. Mover supplies
 * objects that a trigger can detect, and Volume supplies a trigger box around the origin carrying
 * the component under test. Tests move objects in or out, let frames run so that physics reports
 * the change, and read the renderers' enabled flags.
 */
using Corvella;
using Mindpaw.Engine;
using Ostrevane;

namespace Game.Tests;

/// <summary>Volumes that hide what stands in them: behind a cut wall, or while inside.</summary>
public class WallFollowersTests : GameTest
{
    /// <summary>
    /// The collider and kinematic rigidbody let trigger volumes notice the object while the test
    /// moves it by hand. The renderer is what the volumes switch.
    /// </summary>
    static GameObject Mover(string name, Vector3 at, string tag = "Untagged")
    {
        var go = new GameObject(name) { tag = tag };
        go.transform.position = at;
        go.AddComponent<SphereCollider>().radius = 0.2f;
        go.AddComponent<Rigidbody>().isKinematic = true;
        go.AddComponent<MeshRenderer>();
        return go;
    }

    static T Volume<T>() where T : Component
    {
        var go = new GameObject("Volume");
        var box = go.AddComponent<BoxCollider>();
        box.isTrigger = true;
        // Reaches one unit from the origin along each axis, so an object at X = 0.5 is inside and
        // one at 5 or 6 is outside.
        box.size = new Vector3(2, 2, 2);
        return go.AddComponent<T>();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void What_stands_behind_a_wall_follows_the_wall_s_renderer_and_the_cat_only_when_asked(bool hidePlayer)
    {
        var wall = Fixture.Actor<MeshRenderer>("Wall");
        var follow = Volume<HideRendererOnRendererCullState>();
        follow.targetRenderer = wall;
        follow.hidePlayer = hidePlayer;
        var crate = Mover("Crate", Vector3.Zero).GetComponent<MeshRenderer>()!;
        var cat = Mover("Cat", new Vector3(0.5f, 0, 0), "Player").GetComponent<MeshRenderer>()!;
        // Lets the trigger register both objects before the wall changes.
        Frame(3);
        Assert.Equal(2, follow.renderersInBounds.Count);

        wall.enabled = false;
        follow.Refresh();
        Assert.False(crate.enabled);
        Assert.Equal(!hidePlayer, cat.enabled);
        // A second refresh with the wall still hidden must not lose track of what was hidden, or
        // the crate would stay off once the wall returns.
        follow.Refresh();
        wall.enabled = true;
        follow.Refresh();
        Assert.True(crate.enabled && cat.enabled);

        cat.transform.position = new Vector3(5, 0, 0);
        Frame(2);
        // With the cat five units away, just the crate remains in the list.
        Assert.Single(follow.renderersInBounds);
    }

    [Fact]
    public void The_wall_controller_refreshes_the_followers_in_the_same_frame_it_cuts_a_wall()
    {
        var reference = new GameObject("Reference").transform;
        var wallRoot = new GameObject("Wall Root");
        // The wall lies straight ahead of the reference point, which looks along +Z from the
        // origin.
        wallRoot.transform.position = new Vector3(0, 0, 5);
        var wall = new GameObject("Panel");
        wall.transform.SetParent(wallRoot.transform, false);
        var panel = wall.AddComponent<MeshRenderer>();
        var follow = Volume<HideRendererOnRendererCullState>();
        follow.targetRenderer = panel;
        var crate = Mover("Crate", Vector3.Zero).GetComponent<MeshRenderer>()!;
        var controllerObject = new GameObject("Walls");
        controllerObject.SetActive(false);
        var walls = controllerObject.AddComponent<AltCameraControllerForWalls>();
        walls.m_raycastPoint = reference;
        // The controller is given the wall's root, while the renderer it has to switch sits on a
        // child.
        walls.walls = [wallRoot.transform];
        controllerObject.SetActive(true);
        Frame(3);

        // No frame passes between this call and the checks, so the crate can follow the panel only
        // if UseAngle refreshes the followers itself.
        walls.UseAngle();
        Assert.False(panel.enabled);
        Assert.False(crate.enabled);
        // Turned by 90 degrees, the reference no longer faces the wall, so the panel and the crate
        // behind it both return.
        reference.rotation = Quat.Euler(0, 90, 0);
        walls.UseAngle();
        Assert.True(panel.enabled && crate.enabled);
    }

    [Fact]
    public void Leaving_a_hiding_volume_shows_an_object_even_if_something_else_had_hidden_it()
    {
        Volume<ToggleMeshRenderers>();
        var crate = Mover("Crate", Vector3.Zero).GetComponent<MeshRenderer>()!;
        var cat = Mover("Cat", new Vector3(0.3f, 0, 0), "Player").GetComponent<MeshRenderer>()!;
        var floor = Mover("Floor", new Vector3(-0.3f, 0, 0));
        // Marked static after creation but before any frame runs, so the volume sees the flag when
        // it first detects the floor.
        floor.isStatic = true;
        Frame(2);
        Assert.False(crate.enabled);
        Assert.True(cat.enabled);
        Assert.True(floor.GetComponent<MeshRenderer>()!.enabled, "a static piece is left alone");

        // The crate is already hidden by the volume; this write stands for another system hiding
        // it as well. Leaving switches the renderer on regardless of who turned it off.
        crate.enabled = false;
        crate.transform.position = new Vector3(6, 0, 0);
        Frame(2);
        Assert.True(crate.enabled);
    }

    [Fact]
    public void A_visibility_volume_shows_again_only_the_renderers_it_hid()
    {
        Volume<SetRendererVisibilityInTrigger>();
        var crate = Mover("Crate", Vector3.Zero).GetComponent<MeshRenderer>()!;
        Frame(2);
        Assert.False(crate.enabled);
        // Six units out is beyond the box, so the crate has left once the physics has run.
        crate.transform.position = new Vector3(6, 0, 0);
        Frame(2);
        Assert.True(crate.enabled);
    }

    [Fact]
    public void The_older_cut_away_hides_a_wall_between_the_camera_and_the_cat_and_shows_it_when_no_cast_hits_it()
    {
        Mover("Cat", new Vector3(0, 0, 10), "Player");
        // The layer has to match the controller's wallMask below, or the cast would pass through
        // the wall.
        var wall = new GameObject("Wall") { layer = LayerMask.NameToLayer("Walls") };
        wall.transform.position = new Vector3(0, 0, 5);
        wall.AddComponent<BoxCollider>().size = new Vector3(1, 2, 0.2f);
        var panel = wall.AddComponent<MeshRenderer>();
        var side = new GameObject("Side") { layer = LayerMask.NameToLayer("Walls") };
        // This wall is on the same layer but 30 units to the side, out of the line to the cat, so
        // it has to stay visible.
        side.transform.position = new Vector3(30, 0, 5);
        side.AddComponent<BoxCollider>();
        var sidePanel = side.AddComponent<MeshRenderer>();
        var eye = new GameObject("Eye").transform;
        // The eye stays at the origin and the cat at Z = 10, so a check distance of 20 covers the
        // wall at Z = 5 between them.
        var walls = Fixture.Actor<CameraWallController>("Walls", w => { w.m_raycastPoint = eye; w.wallCheckDistance = 20f; w.wallMask = LayerMask.GetMask("Walls"); });
        Frame(2);
        Assert.False(panel.enabled);
        Assert.True(sidePanel.enabled);
        Assert.Single(walls.m_hiddenObjects);

        // Moved sideways out of the line of sight, the wall is no longer hit. It must be shown
        // again and dropped from m_hiddenObjects.
        wall.transform.position = new Vector3(12, 0, 5);
        Frame(2);
        Assert.True(panel.enabled);
        Assert.Empty(walls.m_hiddenObjects);
    }

    [Fact]
    public void The_track_holds_its_start_until_the_cat_exists_and_then_follows_the_straight_line_share_to_the_exit()
    {
        var track = new GameObject("Track");
        track.SetActive(false);
        var spline = track.AddComponent<BezierSpline>();
        // Evenly spaced control points make the curve linear, so a share t of the track lies at Z
        // = 3t.
        spline.points = [new(0, 0, 0), new(0, 0, 1), new(0, 0, 2), new(0, 0, 3)];
        var follow = track.AddComponent<CameraTrack>();
        track.SetActive(true);
        Fixture.Actor<PlayerSpawnPoint>("Spawn").transform.position = Vector3.Zero;
        Fixture.Actor<LevelGoal>("Exit").transform.position = new Vector3(0, 0, 10);
        Frame(2);
        Assert.Equal(Vector3.Zero, follow.Evaluate());

        var cat = Fixture.Actor<Player>("Cat");
        // The track needs frames to find the cat and become ready. After that Evaluate reads the
        // cat's position directly, so no frame is stepped between the moves below.
        Frame(2);
        Assert.True(follow.ready);
        cat.transform.position = new Vector3(0, 0, 5);
        // The cat is halfway between the spawn at 0 and the exit at 10, so the result is 3 * 0.5 =
        // 1.5.
        Assert.Equal(1.5f, follow.Evaluate().Z, 3);
        cat.transform.position = new Vector3(0, 0, -20);
        // Behind the spawn the share is held at 0 and does not go negative.
        Assert.Equal(0f, follow.Evaluate().Z, 3);
        follow.invert = false;
        cat.transform.position = new Vector3(0, 0, 7.5f);
        // With invert off the track runs the other way: 7.5 of 10 leaves a share of 0.25, and 3 *
        // 0.25 = 0.75.
        Assert.Equal(0.75f, follow.Evaluate().Z, 3);
    }
}

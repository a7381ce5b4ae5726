/*
 * Checks the geometry a dragged object relies on: projecting a point onto a path, the fraction
 * travelled, the auto-lock, the shortening of a path by obstacles, the drag speed and the drag
 * sound. A path keeps its authored end in OriginalEndPos while RaycastPath on the KineticObject
 * rewrites endPos. Fractions are taken against the authored length, so a shortened path cannot
 * count as complete. Obstacle tests place their colliders and step a frame before they cast.
 */
using Corvella.PsyPowers.Kinetic;
using Mindpaw.Engine;
using Mindpaw.Engine.Audio;
using Ostrevane;

namespace Game.Tests;

public class KineticPathTests : GameTest
{
    /// <summary>
    /// The point is projected onto the segment and clamped to its ends. For (1, 5) on a segment
    /// from 0 to 4 along x that gives (1, 0) and 1 / 4 = 0.25. A segment without length would
    /// divide zero by zero, hence the NaN check.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 4f, 0f, 9f, 3f, 4f, 0f, 1f)]     // beyond the end: the end
    [InlineData(0f, 0f, 4f, 0f, 1f, 5f, 1f, 0f, 0.25f)]  // sideways: along the segment only
    [InlineData(0f, 0f, 4f, 0f, -3f, 0f, 0f, 0f, 0f)]    // behind the start
    [InlineData(1f, 1f, 1f, 1f, 5f, 5f, 1f, 1f, 0f)]     // no length: its start and 0 %
    public void The_closest_point_and_the_travelled_fraction(float sx, float sz, float ex, float ez, float px, float pz, float cx, float cz, float pct)
    {
        var path = KineticRig.MakePath(new Vector3(sx, 0f, sz), new Vector3(ex, 0f, ez));
        var c = path.GetClosestPointOnPath(new Vector3(px, 0f, pz));
        Assert.Equal(new Vector3(cx, 0f, cz), c);
        float p = path.GetCompletionPercentage(new Vector3(px, 0f, pz));
        Assert.False(float.IsNaN(p));
        Assert.Equal(pct, p, 4);
    }

    [Fact]
    public void A_path_shortened_to_no_length_gives_its_start_and_a_number()
    {
        var path = KineticRig.MakePath(Vector3.Zero, new Vector3(4f, 0f, 0f));
        // Shortened after waking, so the authored length is still 4 while the current one is 0;
        // this differs from a path authored without length.
        path.endPos = path.startPos;
        Assert.Equal(Vector3.Zero, path.GetClosestPointOnPath(new Vector3(3f, 0f, 1f)));
        var status = path.Status(new Vector3(3f, 0f, 1f));
        Assert.Equal(0f, status.percentageComplete);
        Assert.True(status.pathWasClamped);
    }

    /// <summary>
    /// On a path of length 4 the threshold 0.999 lies at x 3.996: 3.99 gives 0.9975 and does not
    /// lock, 3.996 just does. Completion goes together with the auto-lock, so a threshold of 1
    /// leaves the path incomplete even at its end.
    /// </summary>
    [Theory]
    [InlineData(1f, 4f, false)]       // 1 never locks, not even at the very end
    [InlineData(0.999f, 4f, true)]
    [InlineData(0.999f, 3.99f, false)]
    [InlineData(0.999f, 3.996f, true)]
    public void Auto_lock_at_its_fraction_of_the_authored_path(float autoLock, float x, bool locks)
    {
        var path = KineticRig.MakePath(Vector3.Zero, new Vector3(4f, 0f, 0f), autoLock);
        var s = path.Status(new Vector3(x, 0f, 0f));
        Assert.Equal(locks, s.autoLock);
        Assert.Equal(locks, s.pathComplete);
    }

    [Fact]
    public void A_path_shortened_to_half_never_reaches_an_auto_lock_of_eight_tenths()
    {
        var path = KineticRig.MakePath(Vector3.Zero, new Vector3(4f, 0f, 0f), 0.8f);
        path.endPos = new Vector3(2f, 0f, 0f);
        // The far aim is clamped to the shortened end at 2, and 2 of the authored 4 units is 0.5,
        // below the 0.8 needed.
        var s = path.Status(path.GetClosestPointOnPath(new Vector3(9f, 0f, 0f)));
        Assert.False(s.autoLock);
        Assert.Equal(0.5f, s.percentageComplete, 4);
    }

    /// <summary>
    /// The new end is the obstacle's near face minus endSize, rounded to whole x and z with halves
    /// to even: 4.5 - 1 = 3.5 gives 4, and 4.4 - 2 = 2.4 gives 2. The height of 0.5 is kept and the
    /// start is not rounded.
    /// </summary>
    [Theory]
    [InlineData(3.4f, 0.2f, 1, 2f, 0f)]   // 2.4, 0.2 rounded
    [InlineData(3.5f, 0f, 1, 2f, 0f)]     // 2.5 rounds to even
    [InlineData(4.5f, 0f, 1, 4f, 0f)]     // 3.5 rounds to even
    [InlineData(4.4f, 0f, 2, 2f, 0f)]     // two cells in front
    public void An_obstacle_shortens_the_end_to_whole_cells_in_front_of_it(float wallFace, float z, int size, float endX, float endZ)
    {
        var crate = new GameObject("Crate");
        crate.transform.position = new Vector3(0f, 0.5f, z);
        var ko = crate.AddComponent<KineticObject>();
        var path = KineticRig.MakePath(new Vector3(0f, 0.5f, z), new Vector3(6f, 0.5f, z));
        ko.pathsForObject = [path];
        ko.endSize = size;
        var wall = new GameObject("Wall") { layer = KineticLayers.Obstacle };
        wall.AddComponent<BoxCollider>();
        // The box is one unit wide, so its centre goes half a unit behind the wanted face.
        wall.transform.position = new Vector3(wallFace + 0.5f, 0f, z);
        Frame();
        ko.RaycastPath();
        Assert.Equal(new Vector3(endX, 0.5f, endZ), path.endPos);
        Assert.Equal(new Vector3(0f, 0.5f, z), path.startPos);
        // With the wall gone the next cast must return to the authored end; shortening starts from
        // that end and does not build on the previous result.
        wall.SetActive(false);
        ko.RaycastPath();
        Assert.Equal(path.OriginalEndPos, path.endPos);
    }

    // a block sits flush with the floor, its top in the floor's plane; a floor panel's path stops in front of it
    [Theory]
    [InlineData("Templates/KineticCrate")]
    [InlineData("Templates/KineticPanel")]
    public void A_held_object_hums_with_its_drag_speed_and_falls_silent_when_let_go(string template)
    {
        var ko = EngineObject.Instantiate(Resources.LoadTemplate(template)!).GetComponent<KineticObject>()!;
        Frame();
        var heard = new List<string>();
        // Subscribed only after the objects have had their first frame, so the list holds just
        // what the interaction starts.
        AudioSystem.InstanceStarted += i => heard.Add(i.Path);

        ko.OnInteract();
        ko.SetSpeedParameter(0.6f);
        var hum = ko.speedEmitter!.EventInstance;
        Assert.Equal(["event:/SFX/Player/Kinesis_Object_Drag"], heard);
        Assert.Equal(AudioResult.Ok, hum.GetParameter("Kinesis_Object_Speed", out float speed));
        Assert.Equal(0.6f, speed, 3);

        ko.OnRelease(false);
        // Checked without stepping a frame: the release itself must stop the hum.
        Assert.NotEqual(PlaybackState.Playing, hum.PlaybackState);
    }

    [Fact]
    public void A_standing_psy_block_shortens_a_floor_panels_path()
    {
        var panel = EngineObject.Instantiate(Resources.LoadTemplate("Templates/KineticPanel")!, new Vector3(1f, 0f, 3f), Quaternion.Identity);
        var ko = panel.GetComponent<KineticObject>()!;
        var path = KineticRig.MakePath(new Vector3(1f, 0f, 3f), new Vector3(5f, 0f, 3f));
        ko.pathsForObject = [path];
        var block = EngineObject.Instantiate(Resources.LoadTemplate("Templates/PsyBlock")!, new Vector3(4f, 0f, 3f), Quat.Euler(-90f, 0f, 0f));
        // Only the component is disabled. The block object stays active and still has to stop the
        // path.
        block.GetComponent<Corvella.PsyPowers.PsyBarier>()!.enabled = false;
        Frame();
        ko.RaycastPath();
        Assert.Equal(new Vector3(3f, 0f, 3f), path.endPos);
    }

    /// <summary>
    /// The five named layers shorten the path, while layers 0 and 19 let the cast through. Only
    /// whether the end moved is compared, not where it went.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(KineticLayers.Obstacle, false)]
    [InlineData(KineticLayers.KineticBody, false)]
    [InlineData(KineticLayers.PsyBlock, false)]
    [InlineData(KineticLayers.Robot, false)]
    [InlineData(KineticLayers.Gate, false)]
    [InlineData(19, true)]
    public void Only_the_obstacle_layers_stop_a_path(int layer, bool keepsItsEnd)
    {
        var ko = new GameObject("Crate").AddComponent<KineticObject>();
        var path = KineticRig.MakePath(Vector3.Zero, new Vector3(6f, 0f, 0f));
        ko.pathsForObject = [path];
        var wall = new GameObject("Wall") { layer = layer };
        wall.AddComponent<BoxCollider>();
        wall.transform.position = new Vector3(3f, 0f, 0f);
        Frame();
        ko.RaycastPath();
        Assert.Equal(keepsItsEnd, path.endPos == path.OriginalEndPos);
    }

    /// <summary>
    /// The crate sits on KineticBody, a layer that does stop paths, so its own collider has to be
    /// left out explicitly or the path would be cut short at its start.
    /// </summary>
    [Fact]
    public void An_objects_own_colliders_never_shorten_its_path_but_the_nearest_other_obstacle_does()
    {
        var crate = new GameObject("Crate") { layer = KineticLayers.KineticBody };
        crate.AddComponent<BoxCollider>().size = new Vector3(0.8f, 0.8f, 0.8f);
        var ko = crate.AddComponent<KineticObject>();
        var path = KineticRig.MakePath(Vector3.Zero, new Vector3(8f, 0f, 0f));
        ko.pathsForObject = [path];
        Frame();
        ko.RaycastPath();
        Assert.Equal(new Vector3(8f, 0f, 0f), path.endPos);
        // The farther wall is created first, so the nearest hit must be picked by distance and not
        // by creation order.
        foreach (float x in new[] { 6f, 4f })
        {
            var wall = new GameObject("Wall") { layer = KineticLayers.Obstacle };
            wall.AddComponent<BoxCollider>();
            wall.transform.position = new Vector3(x, 0f, 0f);
        }
        Frame();
        ko.RaycastPath();
        Assert.Equal(new Vector3(2f, 0f, 0f), path.endPos); // the face at 3.5, one cell in front, rounded to even
    }

    /// <summary>
    /// The crate at 5.6 is only 0.4 from the end at 6, with a wall face at 5.7 in between.
    /// Shortening would give 5.7 - 1 = 4.7, rounded to 5, an end behind the crate.
    /// </summary>
    [Fact]
    public void An_end_within_half_a_unit_is_never_shortened()
    {
        var crate = new GameObject("Crate");
        crate.transform.position = new Vector3(5.6f, 0f, 0f);
        var ko = crate.AddComponent<KineticObject>();
        var path = KineticRig.MakePath(Vector3.Zero, new Vector3(6f, 0f, 0f));
        ko.pathsForObject = [path];
        var wall = new GameObject("Wall") { layer = KineticLayers.Obstacle };
        wall.AddComponent<BoxCollider>().size = new Vector3(0.2f, 1f, 1f);
        wall.transform.position = new Vector3(5.8f, 0f, 0f);
        Frame();
        ko.RaycastPath();
        Assert.Equal(new Vector3(6f, 0f, 0f), path.endPos);
    }

    /// <summary>
    /// The cap is 35 units a second, or 10 with a controller. At 35 the crate covers about 17.5
    /// units in these 30 frames, so the path of 100 never ends and the aim stays far ahead.
    /// </summary>
    [Theory]
    [InlineData(false, 35f)]
    [InlineData(true, 10f)]
    public void A_drag_step_follows_the_aim_no_faster_than_the_input_allows(bool controller, float maxSpeed)
    {
        Fixture.Actor<ControllerManager>("Input").CurrentPrimaryInputMethodIsController = controller;
        var crate = new GameObject("Crate").AddComponent<KineticObject>();
        var path = KineticRig.MakePath(Vector3.Zero, new Vector3(100f, 0f, 0f));
        crate.pathsForObject = [path];
        Frame();
        float moved = 0f;
        for (int i = 0; i < 30; i++)
        {
            var before = crate.transform.position.X;
            // The aim is 3 units off the line in z, yet the crate must keep z at 0.
            path.ClampToPath(crate, crate.transform, new Vector3(100f, 0f, 3f), out _);
            moved = Math.Max(moved, (crate.transform.position.X - before) / Time.deltaTime);
            Frame();
        }
        // The lower bound shows that the crate really moves at a speed near the cap; the small
        // excess above allows for float error.
        Assert.InRange(moved, maxSpeed * 0.5f, maxSpeed * 1.001f);
        Assert.Equal(0f, crate.transform.position.Z);
    }
}

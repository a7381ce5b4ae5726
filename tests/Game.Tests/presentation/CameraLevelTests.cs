/*
 * Loads shipped levels and checks that their authored geometry works with the camera rig: the
 * camera stays clear of the walls, the goal and the spawn point stay in view, and the walls that
 * block the view are cut away. LoadLevel hands out the level's rig after a few frames; the tests
 * then turn it or toggle its top-down view and read the walls from its wall controller. Shown and
 * OnWallLayer decide what counts as a visible wall and as part of one.
 */
using Mindpaw.Engine;
using Corvella;
using Ostrevane;

namespace Game.Tests;

/// <summary>The camera rig and its wall cut-aways in the shipped levels.</summary>
public class CameraLevelTests : GameTest
{
    public static TheoryData<string> Levels => new()
    {
        "Act_0_Level_1_Tutorial", "Act_1_Level_1_Turning_Point", "Act_1_Level_2_Wait_For_It", "Act_1_Level_3_Cracked_Bridge",
        "Act_1_Level_4_Either_Way", "Act_1_Level_5_Mind_The_Gap", "Act_1_Level_6_Falling_Floor", "Act_1_Level_7_Crate_Escape",
    };

    static CameraController LoadLevel(string scene)
    {
        EngineRuntime.LoadSceneNow($"Scenes/{scene}.scene.json", LoadSceneMode.Additive);
        Frame(2);
        return CameraController.Instance!;
    }

    /// <summary>
    /// True only if every renderer and collider under the wall is enabled, so one disabled piece is
    /// enough to make it false. A wall with neither kind would count as shown.
    /// </summary>
    static bool Shown(Transform wall) => wall.GetComponentsInChildren<Renderer>().All(r => r.enabled)
        && wall.GetComponentsInChildren<Collider>().All(c => c.enabled);

    /// <summary>
    /// Walks up the parents because a mesh may lie on another layer while the wall object above it
    /// is on "Walls". Null, or a chain without that layer, gives false.
    /// </summary>
    static bool OnWallLayer(Transform? t)
    {
        for (; t is not null; t = t.parent) if (t.gameObject.layer == LayerMask.NameToLayer("Walls")) return true;
        return false;
    }

    [Theory, MemberData(nameof(Levels))]
    public void At_every_yaw_and_both_zoom_limits_the_camera_stays_outside_every_wall_and_sees_the_board(string scene)
    {
        var rig = LoadLevel(scene);
        var cam = rig.TargetCamera!;
        Assert.True(rig.disableMinZoom);
        Assert.Equal(60f, cam.fieldOfView);
        // The bounds are read once, before the rig moves, so the check takes the walls as standing
        // still.
        var solids = EngineObject.FindObjectsByType<MeshRenderer>()
            .Where(r => OnWallLayer(r.transform)).Select(r => r.bounds).ToList();
        Assert.NotEmpty(solids);
        var goal = EngineObject.FindFirstObjectByType<LevelGoal>()!.transform.position;
        var spawn = EngineObject.FindFirstObjectByType<PlayerSpawnPoint>()!.transform.position;

        // 24 yaws at two zoom limits make 48 poses in each level. SetValue places the camera at
        // once, so the pose is read without running a frame.
        foreach (float zoom in new[] { rig.MinZoom, rig.MaxZoom })
            for (float yaw = 0f; yaw < 360f; yaw += 15f)
            {
                rig.SetValue(string.Format(System.Globalization.CultureInfo.CurrentCulture, "{0}${1}", yaw, zoom));
                var p = cam.transform.position;
                foreach (var b in solids) Assert.False(b.Contains(p), $"{scene}: the camera at yaw {yaw}, zoom {zoom} stands inside a wall");
                foreach (var target in new[] { goal, spawn })
                {
                    // Inside the view means in front of the camera (Z above 0) and strictly
                    // between 0 and 1 in both directions; without the Z test a point behind the
                    // camera could pass.
                    var v = cam.WorldToViewportPoint(target);
                    Assert.True(v.Z > 0 && v.X is > 0 and < 1 && v.Y is > 0 and < 1, $"{scene}: {target} is off screen at yaw {yaw}, zoom {zoom}");
                }
            }
    }

    [Theory]
    [InlineData(0f, "Near Wall")]
    [InlineData(90f, "Left Wall")]
    [InlineData(180f, "Far Wall")]
    [InlineData(270f, "Right Wall")]
    public void Only_the_wall_between_the_camera_and_the_board_is_cut_away_as_the_rig_turns(float yaw, string cut)
    {
        var rig = LoadLevel("Act_1_Level_2_Wait_For_It");
        // The turn is a step from the level's start yaw, and it is forced so that a camera lock
        // can't hold it back.
        rig.RotateMainRig(yaw, true);
        Frame();

        var walls = rig.wallController!.walls.Select(w => w!).ToList();
        Assert.Equal(4, walls.Count);
        foreach (var wall in walls) Assert.Equal(wall.name != cut, Shown(wall));
        var hidden = walls.Single(w => w.name == cut);
        // a ray from the camera to the cat passes the cut wall
        var cat = EngineObject.FindFirstObjectByType<PlayerSpawnPoint>()!.transform.position + Vector3.UnitY * 0.3f;
        var from = rig.TargetCamera!.transform.position;
        // Another wall may be hit without failing the test; only a hit on the cut wall or its
        // children does. The hit is read only if the ray struck something.
        Assert.False(Physics.Raycast(from, Vector3.Normalize(cat - from), out var hit, Vector3.Distance(from, cat), LayerMask.GetMask("Walls")) && hit.transform!.IsChildOf(hidden));
    }

    /// <summary>
    /// The cut value grows with the angle between the rig and the wall's own yaw, up to 1 at 80
    /// degrees. At a yaw of 45 the near wall (0) and the left wall (90) are both 45 off and get
    /// 45/80 = 0.5625, while the other two are 135 off and stay at 1. Walls sharing one material
    /// value could not differ like this.
    /// </summary>
    [Fact]
    public void Each_wall_takes_its_own_cut_value_and_a_half_turned_wall_is_cut_part_way()
    {
        var rig = LoadLevel("Act_1_Level_2_Wait_For_It");
        rig.RotateMainRig(45f, true);
        Frame();

        var cuts = rig.wallController!.walls.ToDictionary(w => w!.name, w => w!.GetComponentInChildren<MeshRenderer>()!.material!.GetFloat(AltCameraControllerForWalls.Cull));
        Assert.Equal(45f / 80f, cuts["Near Wall"], 2);
        Assert.Equal(45f / 80f, cuts["Left Wall"], 2);
        Assert.Equal(1f, cuts["Far Wall"], 2);
        Assert.Equal(1f, cuts["Right Wall"], 2);
        Assert.True(rig.wallController.walls.All(w => Shown(w!)));
    }

    [Fact]
    public void The_top_down_view_holds_every_wall_hidden_and_leaving_it_restores_the_cut_by_angle()
    {
        var rig = LoadLevel("Act_1_Level_2_Wait_For_It");
        var walls = rig.wallController!.walls.Select(w => w!).ToList();
        rig.ToggleBirdsEye();
        Frame(40);
        Assert.All(walls, w => Assert.False(Shown(w)));
        // By angle this turn would bring three walls back, so it shows that the top-down view
        // overrides the angle rule. The turn itself still counts: after leaving, the left wall is
        // the one cut.
        rig.RotateMainRig(90f, true);
        Frame();
        Assert.All(walls, w => Assert.False(Shown(w)));

        rig.ToggleBirdsEye();
        Frame(40);
        Assert.Equal(["Near Wall", "Far Wall", "Right Wall"], walls.Where(Shown).Select(w => w.name));
        Assert.Equal(60f, rig.TargetCamera!.fieldOfView);
    }
}

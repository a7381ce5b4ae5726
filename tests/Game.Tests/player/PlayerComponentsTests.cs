/*
 * Tests components placed around the cat: hazards that kill it, spawn points that place or create
 * it, and a timer that fires after a spell of inactivity. Each test adds the component to a new
 * object in the level set up by the base class, then moves objects or sets flags and steps frames
 * so that triggers, collisions and timers run. Hazards are judged by the deaths the cat's own
 * event reports, the timer by its running duration and its event.
 */
using Corvella;
using Corvella.Collectable;
using Corvella.Timeline;
using Mindpaw.Engine;
using Ostrevane;

namespace Game.Tests;

public class PlayerComponentsTests : PlayerTest
{
    KillPlayer Robot(Vector3 at, float yaw, bool trigger = true)
    {
        var go = new GameObject("Robot");
        // Built while inactive, so KillPlayer wakes only once the collider and the actor are
        // beside it and the position is set.
        go.SetActive(false);
        go.transform.SetPositionAndRotation(at, Quat.Euler(0, yaw, 0));
        go.AddComponent<BoxCollider>().isTrigger = trigger;
        go.AddComponent<FakeActor>().framesToFinish = -1;
        var kill = go.AddComponent<KillPlayer>();
        go.SetActive(true);
        return kill;
    }

    /// <summary>
    /// Only the difference between the headings counts: 90 against 180 gives the same result as 0
    /// against 90. A collision gives the opposite side to a trigger in each row, and differences of
    /// 45 and 84 degrees still give the same kinds as a head-on 180.
    /// </summary>
    [Theory]
    // the cat's heading, the robot's heading, the kind through the robot's trigger, the kind through a collision
    [InlineData(0f, 5f, EDeathType.RunOverBack, EDeathType.RunOverFront)]
    [InlineData(0f, 90f, EDeathType.RunOverLeft, EDeathType.RunOverRight)]
    [InlineData(0f, 270f, EDeathType.RunOverRight, EDeathType.RunOverLeft)]
    [InlineData(90f, 180f, EDeathType.RunOverLeft, EDeathType.RunOverRight)]
    [InlineData(0f, 180f, EDeathType.RunOverFront, EDeathType.RunOverBack)]
    [InlineData(0f, 45f, EDeathType.RunOverFront, EDeathType.RunOverBack)]
    [InlineData(0f, 84f, EDeathType.RunOverFront, EDeathType.RunOverBack)]
    public void A_robot_runs_the_cat_over_with_the_kind_its_angle_gives(float catYaw, float robotYaw, EDeathType viaTrigger, EDeathType viaCollision)
    {
        cat.transform.rotation = Quat.Euler(0, catYaw, 0);
        // Placed clear of the cat at the origin, so no real contact interferes; the two methods
        // are called directly after a frame has let the robot start.
        var robot = Robot(new Vector3(4, 0, 4), robotYaw);
        Frame();
        Assert.True(robot.isRunOverBot);

        Assert.Equal(viaTrigger, robot.TriggerRunOver(cat.transform));
        Assert.Equal(viaCollision, robot.CollisionRunOver(cat.transform));
    }

    [Fact]
    public void A_robot_entering_the_cat_kills_it_once_and_not_at_all_during_a_rewind()
    {
        var deaths = new List<EDeathType>();
        cat.onPlayerDeath.AddListener(deaths.Add);
        // Set before the robot is placed inside the cat, so the very first contact already falls
        // within the rewind.
        RewindStack.holdRewind = true;
        var robot = Robot(new Vector3(0, 0.3f, 0.2f), 0f);
        Frame(3);
        Assert.Empty(deaths);

        // The robot is taken out and stepped while the hold is still on, so putting it back
        // afterwards is a new entry and not a contact left over from the rewind.
        robot.transform.position = new Vector3(3, 0, 3);
        Frame(2);
        RewindStack.holdRewind = false;
        robot.transform.position = new Vector3(0, 0.3f, 0.2f);
        Frame(2);
        // Robot and cat both face 0 degrees, so the hit comes from behind.
        Assert.Equal([EDeathType.RunOverBack], deaths);

        robot.transform.position = new Vector3(3, 0, 3);
        Frame(2);
        // A further entry while the cat is already dying must not report a second death.
        robot.transform.position = new Vector3(0, 0.3f, 0.2f);
        Frame(2);
        Assert.Single(deaths);
    }

    [Fact]
    public void A_hazard_that_is_no_robot_kills_with_its_own_kind_through_a_collision_too()
    {
        var deaths = new List<EDeathType>();
        cat.onPlayerDeath.AddListener(deaths.Add);
        var rock = new GameObject("Rock");
        rock.transform.position = new Vector3(0, 2, 0);
        // Not a trigger, and the rigidbody makes it fall from two units up, so the contact arrives
        // as a collision. There is no actor on the rock, so the kind comes from deathType and not
        // from an angle.
        rock.AddComponent<SphereCollider>().radius = 0.3f;
        rock.AddComponent<Rigidbody>();
        rock.AddComponent<KillPlayer>().deathType = EDeathType.Debris;

        Assert.True(Until(() => deaths.Count > 0, 2f));
        Assert.Equal([EDeathType.Debris], deaths);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_spawn_point_places_and_shows_the_cat_hides_its_marker_and_confirms_the_respawn(bool overwriteAnim)
    {
        var spawn = new GameObject("Spawn");
        spawn.transform.SetPositionAndRotation(new Vector3(2, 0, -1), Quat.Euler(0, 180, 0));
        var marker = new GameObject("Marker");
        marker.AddComponent<MeshRenderer>();
        marker.transform.SetParent(spawn.transform, false);
        var point = spawn.AddComponent<PlayerSpawnPoint>();
        // The cat is hidden and its collider switched off first, so the checks below can pass only
        // if the spawn point turns both back on.
        cat.playerCollider!.enabled = false;
        cat.gameObject.SetActive(false);
        // Taken as a baseline because starting the cat may already have reset the controller; only
        // the increase counts, 1 with overwriteAnim and 0 without.
        int resets = cat.PlayerAnimator!.ResetCount;

        point.SpawnPlayer(cat.transform, overwriteAnim);

        Assert.True(cat.gameObject.activeSelf);
        Assert.Equal(new Vector3(2, 0, -1), cat.transform.position);
        Assert.Equal(180f, Quat.ToEuler(cat.transform.rotation).Y, 1);
        Assert.Null(marker.transform.parent);
        Assert.False(marker.GetComponent<MeshRenderer>()!.enabled);
        Assert.True(cat.playerCollider.enabled);
        Assert.Equal(resets + (overwriteAnim ? 1 : 0), cat.PlayerAnimator.ResetCount);
    }

    [Fact]
    public void A_spawn_point_without_a_cat_makes_one_from_the_settings_template()
    {
        // The template for a new cat is taken from these settings, so the shipped ones replace
        // those of the fixture.
        core.Game.settings = Resources.Load<GameSettings>("GameSettings");
        var spawn = new GameObject("Spawn");
        spawn.transform.position = new Vector3(-2, 0, 2);
        var point = spawn.AddComponent<PlayerSpawnPoint>();

        point.SpawnPlayer();

        // The base class has already made one cat, so it is excluded; Single fails if no new cat
        // was made or more than one.
        var made = EngineObject.FindObjectsByType<Player>().Single(p => p != cat);
        Assert.Equal("Player", made.name);
        Assert.Equal(new Vector3(-2, 0, 2), made.transform.position);
        Assert.False(spawn.activeSelf);
    }

    [Fact]
    public void The_idle_timer_counts_only_idle_time_pauses_for_cut_scenes_and_fires_once_when_told()
    {
        var trigger = new GameObject("Idle Timer").AddComponent<PlayerActionWaitEventTrigger>();
        trigger.startActive = true;
        trigger.durationToWaitWhileMoActionTaken = 3f;
        trigger.fireOnce = true;
        var cutScene = TimelineFixture.Director(new CollectableCoreDescriptionCascadeClip(), 0, 10);
        new GameObject("Cut-scenes").AddComponent<TimelineController>();
        int fired = 0;
        trigger.OnWaitTimeElapsed.AddListener(() => fired++);
        Frame();

        Seconds(2f);
        // The timer pauses and is not reset: two idle seconds plus two seconds of cut-scene leave
        // about 2, not 4.
        cutScene.Play();
        Seconds(2f);
        Assert.InRange(trigger.currentDuration, 1.9f, 2.1f);
        cutScene.Stop();
        Frame();
        // One frame of movement clears the count, so the full 3 s are needed again. 2.9 s is too
        // short and 3.1 s is enough; without the reset, the earlier two seconds would have made it
        // fire in the first wait.
        cat.moving = true;
        Frame();
        Assert.Equal(0f, trigger.currentDuration);
        cat.moving = false;
        Seconds(2.9f);
        Assert.Equal(0, fired);
        Seconds(0.2f);
        Assert.Equal(1, fired);
        Assert.False(trigger.enabled);

        // Even an explicit activation followed by more than the full wait must not fire a second
        // time.
        trigger.Activate(true);
        Seconds(3.5f);
        Assert.Equal(1, fired);
    }

    [Fact]
    public void The_idle_timer_stands_still_while_the_collectable_viewer_is_open_and_resets_on_a_death()
    {
        var trigger = new GameObject("Idle Timer").AddComponent<PlayerActionWaitEventTrigger>();
        trigger.startActive = true;
        var viewer = new GameObject("Viewer").AddComponent<CollectableViewer>();
        Frame();
        Seconds(1f);
        // One second counted and one second with the viewer open leave about 1, so the viewer
        // stops the count without clearing it.
        viewer.systemActive = true;
        Seconds(1f);
        Assert.InRange(trigger.currentDuration, 0.9f, 1.1f);
        viewer.systemActive = false;
        // The flag is set directly instead of calling Die, so the reset is tied to the cat being
        // in its dying state and not to the death event.
        cat.Dying = true;
        Frame();
        Assert.Equal(0f, trigger.currentDuration);
    }
}

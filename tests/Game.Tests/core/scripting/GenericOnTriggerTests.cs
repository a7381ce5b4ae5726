/*
 * Checks when a trigger volume raises its enter and exit events: with its filters, while time runs
 * back, and in trigger-once mode. Each test sets up a Volume at the origin and a mover five units
 * away, and Pass then carries the mover in and out once. The volume's two counters are compared as
 * a pair after each pass.
 */
using Mindpaw.Engine;
using Ostrevane;

namespace Game.Tests;

public class GenericOnTriggerTests : GameTest
{
    sealed class Volume
    {
        public readonly GenericOnTrigger Trigger;
        public int Enters, Exits;

        public Volume(Action<GenericOnTrigger>? setup = null)
        {
            var go = new GameObject("Volume");
            // The object stays inactive until the fields and listeners are in place, so the
            // component starts with its final settings.
            go.SetActive(false);
            go.AddComponent<BoxCollider>().isTrigger = true;
            Trigger = go.AddComponent<GenericOnTrigger>();
            setup?.Invoke(Trigger);
            Trigger.onTriggerEvent.AddListener(() => Enters++);
            Trigger.onTriggerExitEvent.AddListener(() => Exits++);
            go.SetActive(true);
        }
    }

    /// <summary>
    /// Without a given body the mover gets its own, kinematic and free of gravity, so it moves only
    /// when the test moves it. With one, it becomes a child that keeps its world position, and its
    /// collider belongs to that body.
    /// </summary>
    static GameObject Mover(string name, string tag = "Untagged", Rigidbody? body = null)
    {
        var go = new GameObject(name) { tag = tag };
        go.transform.position = new Vector3(5, 0, 0);
        go.AddComponent<BoxCollider>().size = new Vector3(0.4f);
        if (body is null)
        {
            var own = go.AddComponent<Rigidbody>();
            own.isKinematic = true;
            own.useGravity = false;
        }
        else go.transform.SetParent(body.transform, true);
        return go;
    }

    static void Pass(GameObject mover)
    {
        mover.transform.position = Vector3.Zero;
        // The frames let physics notice the overlap before the mover leaves again.
        Frame(2);
        mover.transform.position = new Vector3(5, 0, 0);
        Frame(2);
    }

    /// <summary>
    /// Without playerOnly the target body filters nothing, so even the stranger counts. With it,
    /// the cat passes by its Player tag and the rider by belonging to the target body.
    /// </summary>
    public static TheoryData<bool, string, bool> Filters => new()
    {
        // player only, who passes, counted
        { false, "stranger", true },
        { false, "cat", true },
        { true, "stranger", false },
        { true, "cat", true },
        { true, "rider", true },
    };

    [Theory, MemberData(nameof(Filters))]
    public void A_target_body_alone_lets_every_collider_in_and_with_a_filter_only_the_filtered_ones(bool playerOnly, string who, bool counted)
    {
        Fixture.GameCore();
        var body = new GameObject("Body").AddComponent<Rigidbody>();
        body.isKinematic = true;
        body.useGravity = false;
        body.transform.position = new Vector3(5, 0, 5);
        var volume = new Volume(t =>
        {
            t.playerOnly = playerOnly;
            t.targetRigidbody = body;
        });
        var mover = who switch
        {
            "cat" => Mover("Cat", "Player"),
            "rider" => Mover("Rider", body: body),
            _ => Mover("Stranger"),
        };
        Frame(2);
        Pass(mover);
        Assert.Equal(counted ? (1, 1) : (0, 0), (volume.Enters, volume.Exits));
    }

    [Fact]
    public void While_time_runs_back_enters_are_quiet_and_exits_are_not_and_a_reset_after_a_death_opens_only_the_next_rewind()
    {
        Fixture.GameCore();
        var volume = new Volume();
        var mover = Mover("Crate");
        Frame(2);

        RewindStack.holdRewind = true;
        Pass(mover);
        // The enter was suppressed during the rewind, but the exit still counted.
        Assert.Equal((0, 1), (volume.Enters, volume.Exits));

        // A reset during a rewind lets enters through again, so this pass adds one to both
        // counters.
        volume.Trigger.ResetTriggered();
        Pass(mover);
        Assert.Equal((1, 2), (volume.Enters, volume.Exits));

        RewindStack.holdRewind = false;
        // Raising the finished event by hand ends that exception, so in the next rewind only the
        // exit counts: (1, 3).
        RewindStack.Instance!.onRewindFinishedEvent.Invoke();
        RewindStack.holdRewind = true;
        Pass(mover);
        Assert.Equal((1, 3), (volume.Enters, volume.Exits));
        // The flag is static and would otherwise stay set after this test.
        RewindStack.holdRewind = false;
    }

    [Fact]
    public void Triggering_once_fires_each_event_once_until_a_reset()
    {
        Fixture.GameCore();
        var volume = new Volume(t => t.TriggerOnce = true);
        var mover = Mover("Cat", "Player");
        Frame(2);
        Pass(mover);
        Pass(mover);
        // The second pass adds nothing. Enter and exit are each used up on their own, and one
        // reset arms both again.
        Assert.Equal((1, 1), (volume.Enters, volume.Exits));
        volume.Trigger.ResetTriggered();
        Pass(mover);
        Assert.Equal((2, 2), (volume.Enters, volume.Exits));
    }
}

/*
 * Checks that a trigger volume passes enter and leave on to a component of another object. The
 * lift has no collider here, so its target can change only through the volume.
 */
using Mindpaw.Engine;
using Ostrevane;

namespace Game.Tests;

public class SendOnTriggerTests : GameTest
{
    [Fact]
    public void A_forwarding_volume_hands_what_enters_and_leaves_it_to_its_targets_handlers()
    {
        var lift = new GameObject("Lift").AddComponent<TryParentTrigger>();
        var volume = new GameObject("Volume");
        volume.AddComponent<BoxCollider>().isTrigger = true;
        volume.AddComponent<SendOnTriggerToTargetMonobehaviour>().target = lift;
        var rider = new GameObject("Rider");
        rider.transform.position = new Vector3(5, 0, 0);
        rider.AddComponent<BoxCollider>().size = new Vector3(0.5f);
        var body = rider.AddComponent<Rigidbody>();
        body.isKinematic = true;
        body.useGravity = false;
        Frame(2);

        // The rider starts 5 units off and jumps to the volume's centre; the frames after each
        // move let physics report the change.
        rider.transform.position = Vector3.Zero;
        Frame(3);
        Assert.Same(rider.transform, lift.target);
        rider.transform.position = new Vector3(5, 0, 0);
        Frame(3);
        Assert.Null(lift.target);
    }
}

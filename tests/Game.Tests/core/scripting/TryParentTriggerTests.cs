/*
 * Covers a trigger that takes a target under its own transform, or an override parent, and later
 * gives it back. Three tests call the parenting methods by hand with autoParent off, and the last
 * lets physics drive them. All start from one scene builder, which puts the rider under a parent
 * of its own so that a restore can be told from a plain detach.
 */
using Mindpaw.Engine;
using Ostrevane;

namespace Game.Tests;

public class TryParentTriggerTests : GameTest
{
    /// <summary>
    /// The rider waits at x = 5, clear of the volume at the origin, so nothing overlaps until a
    /// test moves it.
    /// </summary>
    static (TryParentTrigger volume, Transform rider, Transform home) Volume(bool autoParent)
    {
        var volume = new GameObject("Lift").AddComponent<TryParentTrigger>();
        volume.gameObject.AddComponent<BoxCollider>().isTrigger = true;
        volume.autoParent = autoParent;
        var home = new GameObject("Home").transform;
        var rider = new GameObject("Rider");
        rider.transform.SetParent(home, true);
        rider.transform.position = new Vector3(5, 0, 0);
        rider.AddComponent<BoxCollider>().size = new Vector3(0.5f);
        var body = rider.AddComponent<Rigidbody>();
        body.isKinematic = true;
        body.useGravity = false;
        return (volume, rider.transform, home);
    }

    [Fact]
    public void Parent_twice_carries_the_target_and_then_gives_it_back_to_its_own_parent()
    {
        var (volume, rider, home) = Volume(false);
        volume.target = rider;

        volume.Parent();
        Assert.Same(volume.transform, rider.parent);
        Assert.True(volume.hasParentedObject);

        volume.Parent();
        Assert.Same(home, rider.parent);
        Assert.False(volume.hasParentedObject);
        // The world position must survive both changes of parent.
        Assert.Equal(new Vector3(5, 0, 0), rider.position);
    }

    [Fact]
    public void An_override_parent_takes_the_target_instead_of_the_volume()
    {
        var (volume, rider, _) = Volume(false);
        volume.overrideParent = new GameObject("Shelf").transform;
        volume.target = rider;
        volume.Parent();
        Assert.Same(volume.overrideParent, rider.parent);
    }

    [Fact]
    public void Without_a_target_parent_and_deparent_only_clear_the_flag()
    {
        var (volume, _, _) = Volume(false);
        // The flag is forced on with no target set, so a false afterwards proves that the call
        // cleared it.
        volume.hasParentedObject = true;
        volume.Deparent();
        Assert.False(volume.hasParentedObject);
        volume.hasParentedObject = true;
        volume.Parent();
        Assert.False(volume.hasParentedObject);
        Assert.Empty(EngineRuntime.Faults);
    }

    [Fact]
    public void With_auto_parent_entering_carries_the_collider_and_leaving_restores_and_forgets_it()
    {
        var (volume, rider, home) = Volume(true);
        Frame(2);
        rider.position = Vector3.Zero;
        Frame(3);
        Assert.Same(volume.transform, rider.parent);
        Assert.Same(rider, volume.target);

        // Leaving must undo everything entering did: parent, target and flag.
        rider.position = new Vector3(5, 0, 0);
        Frame(3);
        Assert.Same(home, rider.parent);
        Assert.Null(volume.target);
        Assert.False(volume.hasParentedObject);
    }
}

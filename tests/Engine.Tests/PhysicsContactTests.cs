/*
 * Checks when physics raises trigger and collision callbacks, on which objects and in what order.
 * A test builds colliders with the PhysicsFixture helpers, attaches PhysicsContactRecorder,
 * changes something from code, advances with Step and compares the shared log. Within a test the
 * log is cleared between phases, so an assertion sees only the callbacks raised since then.
 */
using System.Numerics;
using Mindpaw.Engine;
using Xunit;
using static Engine.Tests.PhysicsFixture;

namespace Engine.Tests;

public class PhysicsContactTests : EngineTest
{
    static List<string> Log => PhysicsContactRecorder.Log;

    /// <summary>
    /// xUnit constructs the class anew for each test case, which makes this the place to empty the
    /// static lists; otherwise entries of an earlier case would break the exact comparisons.
    /// </summary>
    public PhysicsContactTests()
    {
        PhysicsContactRecorder.Log.Clear();
        PhysicsContactRecorder.Collisions.Clear();
    }

    /// <summary>A trigger volume (the exit) and a solid mover with a kinematic body (as the cat has), both listening.</summary>
    static (BoxCollider exit, SphereCollider cat) TriggerScene()
    {
        var exit = Box("exit", new Vector3(0, 0, 0), trigger: true);
        exit.gameObject.AddComponent<PhysicsContactRecorder>();
        // The box reaches 0.5 from the origin and the sphere has radius 0.4, so on the x axis they
        // overlap while the cat is closer than 0.9. It starts at 5, well outside.
        var cat = Sphere("cat", new Vector3(5, 0, 0), 0.4f);
        cat.gameObject.AddComponent<Rigidbody>().isKinematic = true;
        cat.gameObject.AddComponent<PhysicsContactRecorder>();
        return (exit, cat);
    }

    static void Step() => EngineRuntime.Step(Time.fixedDeltaTime);

    [Fact]
    public void CodeMovesRaiseEnterStayAndExitOnBothSides()
    {
        var (_, cat) = TriggerScene();
        Step();
        Assert.Empty(Log);

        cat.transform.position = Vector3.Zero;   // teleported by code (undo, belt, routine)
        Step();
        Assert.Equal(["exit:TriggerEnter:cat", "cat:TriggerEnter:exit"], Log);
        Log.Clear();
        Step();
        Assert.Equal(["exit:TriggerStay:cat", "cat:TriggerStay:exit"], Log);
        Log.Clear();

        cat.transform.position = new Vector3(0.85f, 0, 0);   // still overlapping by 0.05
        Step();
        Assert.Equal(["exit:TriggerStay:cat", "cat:TriggerStay:exit"], Log);
        Log.Clear();

        // 0.5 + 0.4 = 0.9 leaves a penetration of zero, which counts as separated.
        cat.transform.position = new Vector3(0.9f, 0, 0);   // just touching: no longer inside
        Step();
        Assert.Equal(["exit:TriggerExit:cat", "cat:TriggerExit:exit"], Log);
        Log.Clear();
        // An ended pair is forgotten, so the exit is not repeated.
        Step();
        Assert.Empty(Log);
    }

    /// <summary>
    /// Both rows have the same overlap; only the kinematic body differs, and without it the pair is
    /// not reported.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void TriggerPairsNeedABodyOnOneSide(bool withBody, bool reports)
    {
        var volume = Box("volume", Vector3.Zero, trigger: true);
        volume.gameObject.AddComponent<PhysicsContactRecorder>();
        var floor = Box("floor", new Vector3(0.5f, 0, 0)); // overlaps the volume by half
        if (withBody) floor.gameObject.AddComponent<Rigidbody>().isKinematic = true;
        Step();
        Assert.Equal(reports, Log.Contains("volume:TriggerEnter:floor"));
    }

    public static TheoryData<string> Removals => new() { "disable collider", "deactivate object", "destroy object", "destroy collider" };

    [Theory]
    [MemberData(nameof(Removals))]
    public void ExitIsRaisedWhenOneSideGoesAway(string how)
    {
        var (_, cat) = TriggerScene();
        cat.transform.position = Vector3.Zero;
        Step();
        Log.Clear();

        switch (how)
        {
            case "disable collider": cat.enabled = false; break;
            case "deactivate object": cat.gameObject.SetActive(false); break;
            case "destroy object": EngineObject.Destroy(cat.gameObject); break;
            case "destroy collider": EngineObject.Destroy(cat); break;
        }
        // The frames let Destroy take effect before the step. The log is not cleared in between,
        // so the counts below cover the whole stretch and would catch a second exit.
        Frame(2);
        Step();
        // the volume hears about it once; the mover's own scripts only while its object is still active
        Assert.Equal(1, Log.Count(l => l == "exit:TriggerExit:cat"));
        bool moverActive = how is "disable collider" or "destroy collider";
        Assert.Equal(moverActive ? 1 : 0, Log.Count(l => l == "cat:TriggerExit:exit"));
        // A pair that is ending must not be reported as staying or be entered again on the way
        // out.
        Assert.DoesNotContain(Log, l => l.Contains("Enter") || l.Contains("Stay"));
    }

    [Fact]
    public void TriggerFlagAndEnabledChangesTakeEffectAtTheNextStep()
    {
        var (exit, cat) = TriggerScene();
        cat.transform.position = Vector3.Zero;
        exit.enabled = false;
        Step();
        Assert.Empty(Log);
        exit.enabled = true;
        Step();
        Assert.Contains("exit:TriggerEnter:cat", Log);
        Log.Clear();
        // The shapes still overlap and the cat keeps its kinematic body, but that is not enough
        // for a collision: the trigger pair ends and no other contact replaces it.
        exit.isTrigger = false;   // two solids without bodies: no contact of any kind
        Step();
        Assert.Equal(["exit:TriggerExit:cat", "cat:TriggerExit:exit"], Log);
        Log.Clear();
        Step();
        Assert.Empty(Log);
    }

    [Fact]
    public void ContactsGoToTheBodyObjectAndDisabledScriptsButNotBetweenOwnColliders()
    {
        // the cat: a body on the root, its collider and a trigger on children
        var cat = new GameObject("catRoot");
        cat.AddComponent<PhysicsContactRecorder>();
        var body = cat.AddComponent<Rigidbody>();
        body.isKinematic = true;
        var shape = Sphere("catShape", new Vector3(5, 0, 0), 0.4f);
        shape.transform.SetParent(cat.transform, true);
        // Same centre as the shape and a larger radius, so the two do overlap; only their common
        // body keeps them from reporting each other.
        var sensor = Sphere("catSensor", new Vector3(5, 0, 0), 0.6f, trigger: true);
        sensor.transform.SetParent(cat.transform, true);
        var hazard = Box("hazard", Vector3.Zero, trigger: true);
        var listener = hazard.gameObject.AddComponent<PhysicsContactRecorder>();
        listener.enabled = false;
        Step();
        Assert.Empty(Log);   // the sensor and the shape share a body

        // The children kept their world position when parented, 5 along x from the root, so a root
        // at -5 puts both at the origin inside the hazard. The log is sorted before comparing,
        // which leaves the order of the two pairs open.
        cat.transform.position = new Vector3(-5, 0, 0);
        Step();
        // one report per collider of the cat, to the body's object; the disabled script hears them too
        Assert.Equal(
            ["catRoot:TriggerEnter:hazard", "catRoot:TriggerEnter:hazard", "hazard:TriggerEnter:catSensor", "hazard:TriggerEnter:catShape"],
            Log.Order(StringComparer.Ordinal).ToArray());
    }

    /// <summary>
    /// Takes one overlapping pair through no body, kinematic body and dynamic body, then back to
    /// kinematic. Only the dynamic phase has a collision.
    /// </summary>
    [Fact]
    public void CollisionsNeedANonKinematicBody()
    {
        var floor = Box("floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        floor.gameObject.AddComponent<PhysicsContactRecorder>();
        var crate = Box("crate", new Vector3(0, 0.3f, 0));   // sunk 0.2 into the floor
        crate.gameObject.AddComponent<PhysicsContactRecorder>();
        Step();
        Assert.Empty(Log);   // static against static

        var body = crate.gameObject.AddComponent<Rigidbody>();
        body.isKinematic = true;
        Step();
        Assert.Empty(Log);   // kinematic against static

        body.isKinematic = false;
        // With gravity off, the push out of the floor is the only thing that moves the crate: 0.3
        // + 0.2 = 0.5.
        body.useGravity = false;
        Step();
        Assert.Equal(["floor:CollisionEnter:crate", "crate:CollisionEnter:floor"], Log);
        // The floor's callback came first, as the log shows, so index 1 is the one the crate
        // received, and it describes the floor.
        var seenByCrate = PhysicsContactRecorder.Collisions[1];
        Assert.Same(floor, seenByCrate.collider);
        Assert.Null(seenByCrate.rigidbody);
        Assert.Equal(1f, seenByCrate.contactNormal.Y, 3);   // from the floor towards the crate
        Assert.Equal(0.5f, crate.transform.position.Y, 3);   // pushed out along the least penetration

        Log.Clear();
        // Nothing is moved here. Changing the kind of body is enough to end the collision, with an
        // exit on both sides.
        body.isKinematic = true;
        Step();
        Assert.Equal(["floor:CollisionExit:crate", "crate:CollisionExit:floor"], Log);
    }

    [Fact]
    public void ExceptionsInContactCallbacksAreLoggedAndOthersStillRun()
    {
        var (exit, cat) = TriggerScene();
        // The exit side is called before the cat's, so the cat's entry in the log proves that
        // dispatch went on after the exception.
        exit.gameObject.AddComponent<Thrower>();
        cat.transform.position = Vector3.Zero;
        Step();
        Assert.Single(EngineRuntime.Faults);
        Assert.Contains("cat:TriggerEnter:exit", Log);
    }

    sealed class Thrower : ScriptBehaviour
    {
        protected internal override void OnTriggerEnter(Collider other) => throw new InvalidOperationException("boom");
    }

    /// <summary>
    /// Calls SendTrigger directly, without a step. The target has no collider and the crate is 9
    /// away, so geometry plays no part; the last argument selects enter (true) or exit (false).
    /// </summary>
    [Fact]
    public void A_sent_trigger_notice_reaches_every_handler_of_the_target_disabled_ones_too_and_an_inactive_target_hears_nothing()
    {
        var target = new GameObject("target");
        target.AddComponent<PhysicsContactRecorder>();
        // The second, disabled recorder accounts for the doubled entries below.
        target.AddComponent<PhysicsContactRecorder>().enabled = false;
        var other = Box("crate", new Vector3(9, 0, 0));

        Physics.SendTrigger(target, other, true);
        Physics.SendTrigger(target, other, false);
        Assert.Equal(new[] { "target:TriggerEnter:crate", "target:TriggerEnter:crate", "target:TriggerExit:crate", "target:TriggerExit:crate" }, Log);

        Log.Clear();
        target.SetActive(false);
        Physics.SendTrigger(target, other, true);
        Physics.SendTrigger(new GameObject("no handlers"), other, true);
        Assert.Empty(Log);
    }
}

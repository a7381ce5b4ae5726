/*
 * Runs rigid bodies through the engine's fixed steps and checks where they come to rest, how
 * pushes become velocity, which contacts are reported and how bad values are handled. Most bodies
 * come from Drop, which builds on the shared fixture's shape helpers, and time passes through Run
 * or through single steps where the exact step matters. Contacts gather in the static lists of
 * PhysicsContactRecorder, which the constructor clears. Forces and kinematic moves are only queued
 * by the call, so tests step before they read the result.
 */
using System.Numerics;
using Mindpaw.Engine;
using Xunit;
using static Engine.Tests.PhysicsFixture;

namespace Engine.Tests;

public class PhysicsBodyTests : EngineTest
{
    /// <summary>
    /// xUnit creates a new instance for each test, so this empties what an earlier test left in the
    /// static lists.
    /// </summary>
    public PhysicsBodyTests()
    {
        PhysicsContactRecorder.Log.Clear();
        PhysicsContactRecorder.Collisions.Clear();
    }

    /// <summary>
    /// Centred half its thickness below zero, so the top is at y = 0 whatever the thickness, and a
    /// unit shape rests at 0.5.
    /// </summary>
    static BoxCollider Floor(float thickness = 1f) => Box("floor", new Vector3(0, -thickness / 2f, 0), new Vector3(20, thickness, 20));

    /// <summary>
    /// The collider comes first and the body joins it on the same object. The name "dropped" is
    /// part of the contact and log texts that the tests look for.
    /// </summary>
    static Rigidbody Drop(string kind, Vector3 at)
    {
        var c = Unit(kind, "dropped", at);
        return c.gameObject.AddComponent<Rigidbody>();
    }

    [Theory]
    [InlineData("box")]
    [InlineData("sphere")]
    [InlineData("capsule")]
    public void DroppedBodiesLandOnTheFloorAndRest(string kind)
    {
        Floor().gameObject.AddComponent<PhysicsContactRecorder>();
        var body = Drop(kind, new Vector3(0, 4, 0));
        body.gameObject.AddComponent<PhysicsContactRecorder>();

        Run(3f);
        Assert.Equal(0.5f, body.position.Y, 2);   // resting on the floor's top
        Assert.True(body.velocity.Length() < 0.05f);
        Assert.True(body.IsSleeping());
        // one landing, held: no exit and re-enter while it settles
        Assert.Equal(1, PhysicsContactRecorder.Log.Count(l => l == "dropped:CollisionEnter:floor"));
        // Both the floor and the body carry recorders, so this covers exits seen from either side.
        Assert.DoesNotContain(PhysicsContactRecorder.Log, l => l.Contains("Exit"));
        // The floor's recorder stores collisions too, with the body as the other object. Choosing
        // the one that names the floor gives the body's view, in which a fall appears as the floor
        // moving up, so Y is positive.
        var landing = PhysicsContactRecorder.Collisions.First(c => c.gameObject.name == "floor");
        Assert.True(landing.relativeVelocity.Y > 5f, $"impact {landing.relativeVelocity}");   // the floor came up at it

        // Another second shows that the resting body neither sinks nor creeps.
        Run(1f);
        Assert.Equal(0.5f, body.position.Y, 2);
    }

    [Fact]
    public void FastBodiesDoNotPassThroughThinFloors()
    {
        Floor(0.1f);
        var body = Drop("sphere", new Vector3(0, 3, 0));
        // At 40 units a second a 0.02 s step covers 0.8, eight times the floor's thickness, so
        // testing positions only at the ends of steps could miss the floor.
        body.velocity = new Vector3(0, -40, 0);
        Run(1f);
        Assert.Equal(0.5f, body.position.Y, 2);
    }

    [Fact]
    public void ASleepingBodyWakesWhenItsSupportGoes()
    {
        var floor = Floor();
        // Starts exactly in contact, at half its height, so it has nothing to fall and is asleep
        // within the second.
        var body = Drop("box", new Vector3(0, 0.5f, 0));
        Run(1f);
        Assert.True(body.IsSleeping());
        // Nothing touches the body itself; losing the collider under it must be enough to wake it.
        // It then has to fall more than one unit in half a second.
        floor.gameObject.SetActive(false);
        Run(0.5f);
        Assert.False(body.IsSleeping());
        Assert.True(body.position.Y < -0.5f);
    }

    /// <summary>
    /// Force and Impulse are divided by the mass, and Force and Acceleration are multiplied by the
    /// step, which gives 0.1, 0.2, 5 and 10.
    /// </summary>
    public static TheoryData<ForceMode, float> ForceModes => new()
    {
        // a 2 kg body with no gravity, pushed with 10 along x for one 0.02 s step
        { ForceMode.Force, 10f / 2f * 0.02f },
        { ForceMode.Acceleration, 10f * 0.02f },
        { ForceMode.Impulse, 10f / 2f },
        { ForceMode.VelocityChange, 10f },
    };

    [Theory]
    [MemberData(nameof(ForceModes))]
    public void ForceModesScaleByMassAndStep(ForceMode mode, float expected)
    {
        var body = Drop("sphere", new Vector3(0, 10, 0));
        body.useGravity = false;
        body.mass = 2f;
        body.AddForce(new Vector3(10, 0, 0), mode);
        Assert.Equal(Vector3.Zero, body.velocity);   // applied by the step
        EngineRuntime.Step(Time.fixedDeltaTime);
        Assert.Equal(expected, body.velocity.X, 4);
        // A second step without a new push must leave the speed as it was; a force that stayed
        // queued would raise it again.
        EngineRuntime.Step(Time.fixedDeltaTime);
        Assert.Equal(expected, body.velocity.X, 4);   // applied once
    }

    [Fact]
    public void ExplosionsPushAwayAndFadeWithDistance()
    {
        var near = Drop("sphere", new Vector3(1, 0, 0));
        var far = Drop("sphere", new Vector3(3, 0, 0));
        var outside = Drop("sphere", new Vector3(0, 0, 5));
        foreach (var b in new[] { near, far, outside })
        {
            b.useGravity = false;
            // The push fades with the distance to the body's centre: 1 of 4 leaves three quarters
            // of 8. Measured to the sphere's surface, at 0.5, it would be 7 instead of 6. The
            // third body, at 5, is outside the radius.
            b.AddExplosionForce(8f, Vector3.Zero, 4f, 0f, ForceMode.VelocityChange);
        }
        EngineRuntime.Step(Time.fixedDeltaTime);
        Assert.Equal(new Vector3(6, 0, 0), Round(near.velocity));    // 8 * (1 - 1/4)
        Assert.Equal(new Vector3(2, 0, 0), Round(far.velocity));     // 8 * (1 - 3/4)
        Assert.Equal(Vector3.Zero, outside.velocity);

        var lifted = Drop("sphere", new Vector3(10, 0, 0));
        lifted.useGravity = false;
        // A radius of 0 turns the fading off, so the full speed of 5 arrives. The upward value
        // only tilts the direction, which is why the length is still 5.
        lifted.AddExplosionForce(5f, new Vector3(9, 0, 0), 0f, 1f, ForceMode.VelocityChange);
        EngineRuntime.Step(Time.fixedDeltaTime);
        Assert.True(lifted.velocity.Y > 0f && lifted.velocity.X > 0f);
        Assert.Equal(5f, lifted.velocity.Length(), 3);
    }

    [Fact]
    public void ConstraintsFreezeWorldAxes()
    {
        var body = Drop("sphere", new Vector3(0, 5, 0));
        // Gravity stays on, so an unchanged height shows that the constraint holds against it,
        // while X remains free to move at 1 unit a second.
        body.constraints = RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotation;
        body.velocity = new Vector3(1, 0, 0);
        body.angularVelocity = new Vector3(0, 3, 0);
        Run(0.5f);
        Assert.Equal(5f, body.position.Y, 4);
        Assert.True(body.position.X > 0.4f);
        Assert.Equal(Quaternion.Identity, body.rotation);
    }

    [Fact]
    public void KinematicBodiesMoveOnlyByCodeAndStillRaiseTriggers()
    {
        Floor();
        var plate = Box("plate", new Vector3(3, 0.5f, 0), trigger: true);
        plate.gameObject.AddComponent<PhysicsContactRecorder>();
        var robot = Drop("box", new Vector3(0, 0.5f, 0));
        robot.isKinematic = true;
        // Neither gravity nor a set velocity may move a kinematic body; only MovePosition and
        // MoveRotation do.
        robot.velocity = new Vector3(5, 0, 0);
        Run(0.5f);
        Assert.Equal(new Vector3(0, 0.5f, 0), robot.position);

        robot.MovePosition(new Vector3(3, 0.5f, 0));
        Assert.Equal(0f, robot.position.X);   // applied by the next fixed step
        // The whole move of 3 units happens in one step and ends inside the plate, which must
        // report the trigger in that same step.
        EngineRuntime.Step(Time.fixedDeltaTime);
        Assert.Equal(3f, robot.position.X);
        Assert.Contains("plate:TriggerEnter:dropped", PhysicsContactRecorder.Log);

        robot.MoveRotation(Quat.Euler(0, 90, 0));
        EngineRuntime.Step(Time.fixedDeltaTime);
        Assert.Equal(90f, robot.transform.eulerAngles.Y, 2);

        // a dynamic body dropped on the kinematic one rests on it
        var crate = Drop("box", new Vector3(3, 3, 0));
        // The kinematic box's top is at 1, so a unit box resting on it has its centre at 1.5.
        Run(2f);
        Assert.Equal(1.5f, crate.position.Y, 2);
    }

    [Fact]
    public void BadBodyValuesAreRefusedWithALogLine()
    {
        var lines = new List<string>();
        // Kept in a variable so that the finally block detaches the same delegate; the event is
        // static and would otherwise keep calling this listener in later tests.
        Action<LogLevel, string> listen = (_, l) => lines.Add(l);
        Mindpaw.Engine.Log.LineLogged += listen;
        try
        {
            // Mass and drag end at 1 and 0. Four bad values are given but three matching lines are
            // expected, so one of them is handled without such a line.
            var body = Drop("sphere", new Vector3(0, 5, 0));
            body.mass = -3f;
            body.velocity = new Vector3(float.NaN, 0, 0);
            body.AddForce(new Vector3(float.PositiveInfinity, 0, 0));
            body.drag = -1f;
            Assert.Equal(1f, body.mass);
            Assert.Equal(0f, body.drag);
            Run(0.2f);
            // Adding the three coordinates tests them together: a NaN or infinity in any of them
            // makes the sum non-finite.
            Assert.True(float.IsFinite(body.position.X + body.position.Y + body.position.Z));
            Assert.Equal(3, lines.Count(l => l.Contains("Rigidbody on dropped")));
        }
        finally { Mindpaw.Engine.Log.LineLogged -= listen; }
    }

    [Fact]
    public void TemplatesCarryColliderAndBodyFieldsAndCopiesWork()
    {
        // Lays out a content folder in the test's data directory, so that "Crate" resolves to
        // Resources/Crate.json once Content.Root points there.
        var root = Path.Combine(DataDir, "content");
        Directory.CreateDirectory(Path.Combine(root, "Resources"));
        File.WriteAllText(Path.Combine(root, "Resources", "Crate.json"), """
            { "name": "Crate", "layer": 9, "components": [
                { "$type": "BoxCollider", "center": [0, 0.5, 0], "size": [1, 1, 1] },
                { "$type": "SphereCollider", "radius": 2, "isTrigger": true, "enabled": false },
                { "$type": "Rigidbody", "mass": -4, "drag": 0.5, "isKinematic": true, "useGravity": false, "constraints": "FreezeRotation" } ] }
            """);
        Content.Root = root;
        var lines = new List<string>();
        Action<LogLevel, string> listen = (_, l) => lines.Add(l);
        Mindpaw.Engine.Log.LineLogged += listen;
        try
        {
            var template = Resources.LoadTemplate("Crate")!;
            var crate = EngineObject.Instantiate(template, new Vector3(0, 0, 5), Quaternion.Identity);
            var body = crate.GetComponent<Rigidbody>()!;
            Assert.Equal(1f, body.mass);   // bad mass: default, with a log line
            Assert.Contains(lines, l => l.Contains("mass"));
            Assert.Equal(0.5f, body.drag);
            Assert.True(body.isKinematic);
            Assert.Equal(RigidbodyConstraints.FreezeRotation, body.constraints);
            var sphere = crate.GetComponent<SphereCollider>()!;
            Assert.True(sphere.isTrigger);
            Assert.False(sphere.enabled);

            // The box sits at z = 5 with its centre raised to the ray's height, so its front face
            // is at 4.5. The sphere of radius 2 would be met earlier, near z = 3, but it is
            // disabled and a trigger, so the ray must pass through it.
            Assert.True(Physics.Raycast(new Vector3(0, 0.5f, 0), Vector3.UnitZ, out var hit, 10f, 1 << 9));
            Assert.Same(crate.GetComponent<BoxCollider>(), hit.collider);
            Assert.Equal(4.5f, hit.distance, 4);
            Assert.Same(body, hit.rigidbody);
            Assert.False(Physics.Raycast(new Vector3(0, 0.5f, 0), Vector3.UnitZ, 10f, ~(1 << 9))); // every other layer
            Assert.Empty(Physics.OverlapSphere(template.transform.position, 0.1f, Physics.AllLayers)); // templates are not in the world
        }
        finally { Mindpaw.Engine.Log.LineLogged -= listen; }
    }

    /// <summary>
    /// Rounds to three decimals, so that vectors can be compared for exact equality in spite of
    /// float error.
    /// </summary>
    static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 3), MathF.Round(v.Y, 3), MathF.Round(v.Z, 3));
}

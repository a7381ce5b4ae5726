/*
 * Builds game objects with one collider each for the physics tests, which import these helpers
 * statically. Box, Sphere and Capsule create the object, place it and then add and configure the
 * collider; Unit chooses among them by a string, so that a theory can run over the shapes. The
 * Names overloads reduce query results to names for comparison.
 */
using System.Numerics;
using Mindpaw.Engine;

namespace Engine.Tests;

/// <summary>Builds small physics scenes.</summary>
public static class PhysicsFixture
{
    public static BoxCollider Box(string name, Vector3 position, Vector3? size = null, Vector3? euler = null, int layer = 0, bool trigger = false)
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.position = position;
        if (euler is { } e) go.transform.eulerAngles = e;
        var c = go.AddComponent<BoxCollider>();
        // The full edge lengths before scaling, so the default reaches 0.5 from the centre. Values
        // pass through unchecked, and a test relies on that to hand over negative sizes.
        c.size = size ?? Vector3.One;
        c.isTrigger = trigger;
        return c;
    }

    public static SphereCollider Sphere(string name, Vector3 position, float radius = 0.5f, int layer = 0, bool trigger = false)
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.position = position;
        var c = go.AddComponent<SphereCollider>();
        c.radius = radius;
        c.isTrigger = trigger;
        return c;
    }

    /// <summary>A capsule standing along Y.</summary>
    public static CapsuleCollider Capsule(string name, Vector3 position, float radius = 0.5f, float height = 2f, int direction = 1)
    {
        var go = new GameObject(name);
        go.transform.position = position;
        var c = go.AddComponent<CapsuleCollider>();
        c.radius = radius;
        c.height = height;
        // 0 lays the capsule along x and 1 stands it along y. An out-of-range number is passed on
        // as it is.
        c.direction = direction;
        return c;
    }

    /// <summary>A collider of the given kind, one unit across, centred at <paramref name="position"/>.</summary>
    public static Collider Unit(string kind, string name, Vector3 position) => kind switch
    {
        "box" => Box(name, position),
        "sphere" => Sphere(name, position),
        "capsule" => Capsule(name, position, 0.5f, 2f, direction: 0), // lying along x
        _ => throw new ArgumentException(kind),
    };

    /// <summary>
    /// Keeps the order of the hits, so a comparison checks sorting as well as membership.
    /// </summary>
    public static string[] Names(IEnumerable<RaycastHit> hits) => hits.Select(h => h.collider!.name).ToArray();
    public static string[] Names(IEnumerable<Collider> cs) => cs.Select(c => c.name).ToArray();

    /// <summary>Runs frames until <paramref name="seconds"/> of fixed steps have passed.</summary>
    public static void Run(float seconds) => EngineRuntime.StepSeconds(seconds, 1f / 50f);
}

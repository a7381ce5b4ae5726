/*
 * Public entry point for ray, sphere, box and overlap queries, plus the global gravity and trigger
 * settings. The methods share one path: reject unusable input, normalise the direction or
 * orientation, resolve the trigger option to a bool, let PhysicsWorld search, then copy its
 * results into a RaycastHit, a new array or the caller's buffer. Bad numbers count as a miss
 * (false, 0 or an empty array) and do not throw, while a null results buffer does. The Ray
 * overloads and those without a hit forward to the fuller ones, so a change to the checks belongs
 * there.
 */
using System.Numerics;

namespace Mindpaw.Engine;

/// <summary>
/// Physics queries and settings. Queries see the colliders that are enabled on active objects, at their
/// transforms' current poses, filtered by a layer mask (default: every layer but 2, "Ignore Raycast") and by
/// <see cref="QueryTriggerInteraction"/>.
/// <para>Rays do not hit colliders they start inside. Single shape casts skip colliders the shape overlaps at its
/// start; the All and NonAlloc casts report those at distance 0 with the normal against the cast direction.
/// Several hits come nearest first, equal distances by collider instance id; overlaps come by instance id.
/// NonAlloc variants keep the nearest hits that fit the buffer.</para>
/// </summary>
public static class Physics
{
    public const int DefaultRaycastLayers = LayerMask.DefaultRaycastLayers;
    public const int AllLayers = LayerMask.AllLayers;
    /// <summary>
    /// A mask with bit 2 set (value 4), not the layer number 2, so it can be combined with other
    /// masks.
    /// </summary>
    public const int IgnoreRaycastLayer = 1 << 2;

    static readonly Vector3 DefaultGravity = new(0f, -9.81f, 0f);
    static Vector3 _gravity = DefaultGravity;

    /// <summary>Acceleration applied to bodies that use gravity.</summary>
    public static Vector3 gravity
    {
        get => _gravity;
        set
        {
            // A single NaN or infinite component rejects the whole vector, and the previous
            // gravity stays in force.
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y) || !float.IsFinite(value.Z)) { Log.Warning("Physics.gravity must be finite; kept " + _gravity); return; }
            _gravity = value;
        }
    }

    /// <summary>Whether queries with <see cref="QueryTriggerInteraction.UseGlobal"/> report triggers.</summary>
    public static bool queriesHitTriggers { get; set; } = true;

    /// <summary>
    /// Delivers a trigger enter (or, with <paramref name="enter"/> false, exit) notice about <paramref name="other"/> to
    /// every script of <paramref name="target"/> that handles it, as a contact would (disabled scripts included; an
    /// inactive or destroyed object hears nothing).
    /// </summary>
    public static void SendTrigger(GameObject target, Collider other, bool enter) => PhysicsWorld.SendTrigger(target, other, enter);

    /// <summary>
    /// Both settings are static and keep their values until something sets them, so this puts back
    /// the starting state: default gravity and triggers reported.
    /// </summary>
    internal static void ResetSettings()
    {
        _gravity = DefaultGravity;
        queriesHitTriggers = true;
    }

    /// <summary>
    /// The default arm covers UseGlobal and also values outside the enum. The global flag is read
    /// on each query, so changing it affects the next call.
    /// </summary>
    static bool HitsTriggers(QueryTriggerInteraction q) => q switch
    {
        QueryTriggerInteraction.Ignore => false,
        QueryTriggerInteraction.Collide => true,
        _ => queriesHitTriggers,
    };

    /// <summary>
    /// Shared with Collider.Raycast. A direction must be longer than about 1e-6 to be normalised
    /// reliably. maxDistance may be 0 or positive infinity, while NaN fails because its comparison
    /// with 0 is false.
    /// </summary>
    internal static bool ValidRay(Vector3 origin, Vector3 direction, float maxDistance) =>
        Finite(origin) && Finite(direction) && direction.LengthSquared() > 1e-12f && maxDistance >= 0f;

    static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    /// <summary>
    /// Writes the unit direction back through the ref parameter, so that distances are world units
    /// whatever length the caller passed: direction (0, 0, 5) with maxDistance 10 reaches 10 units,
    /// not 50. When it returns false the direction is unchanged.
    /// </summary>
    static bool Prepare(Vector3 origin, ref Vector3 direction, float maxDistance)
    {
        if (!ValidRay(origin, direction, maxDistance)) return false;
        direction = Vector3.Normalize(direction);
        return true;
    }

    /// <summary>
    /// An omitted orientation arrives as default, which is all zeros and no rotation at all; the
    /// length test turns it into identity. NaN or infinite quaternions fail the tests as well and
    /// also become identity, so a bad orientation does not cancel the query as bad extents do.
    /// </summary>
    static Quaternion Orientation(Quaternion q) =>
        q.LengthSquared() > 1e-12f && float.IsFinite(q.LengthSquared()) ? Quaternion.Normalize(q) : Quaternion.Identity;

    // ---- rays -------------------------------------------------------------------------------

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        // Set before the checks, so that both a rejected ray and a miss leave a default hit.
        hitInfo = default;
        if (!Prepare(origin, ref direction, maxDistance)) return false;
        // The collider is set when this returns true, which is what the c! below relies on.
        if (!PhysicsWorld.RaycastFirst(origin, direction, maxDistance, layerMask, HitsTriggers(queryTriggerInteraction), out var c, out var h)) return false;
        hitInfo = new RaycastHit(c!, h.Point, h.Normal, h.Distance);
        return true;
    }

    /// <summary>
    /// Runs the same nearest-hit search as the overload with a hit and drops the result, so it
    /// costs no less.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Raycast(origin, direction, out _, maxDistance, layerMask, queryTriggerInteraction);

    public static bool Raycast(Ray ray, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Raycast(ray.origin, ray.direction, out hitInfo, maxDistance, layerMask, queryTriggerInteraction);

    public static bool Raycast(Ray ray, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Raycast(ray.origin, ray.direction, out _, maxDistance, layerMask, queryTriggerInteraction);

    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        // Rejected input gives an empty array, never null, so callers can loop over the result
        // without a check.
        if (!Prepare(origin, ref direction, maxDistance)) return [];
        return ToArray(PhysicsWorld.RaycastAll(origin, direction, maxDistance, layerMask, HitsTriggers(queryTriggerInteraction)));
    }

    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        RaycastAll(ray.origin, ray.direction, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>Writes the nearest hits into <paramref name="results"/>; returns how many.</summary>
    public static int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        // Checked before everything else, so a null buffer throws even when the ray itself would
        // be rejected.
        ArgumentNullException.ThrowIfNull(results);
        // An empty buffer can hold no hit, so the search is skipped.
        if (results.Length == 0 || !Prepare(origin, ref direction, maxDistance)) return 0;
        // The world gathers all hits first, nearest first, and Fill then cuts the list to the
        // buffer. With 5 hits and 3 slots the nearest 3 are written and 3 is returned, so a full
        // buffer may mean that more were found.
        return Fill(PhysicsWorld.RaycastAll(origin, direction, maxDistance, layerMask, HitsTriggers(queryTriggerInteraction)), results);
    }

    public static int RaycastNonAlloc(Ray ray, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        RaycastNonAlloc(ray.origin, ray.direction, results, maxDistance, layerMask, queryTriggerInteraction);

    // ---- sphere casts -----------------------------------------------------------------------

    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        hitInfo = default;
        // ValidRay knows nothing of the radius, so it is tested here; NaN or infinity gives no
        // hit.
        if (!float.IsFinite(radius) || !Prepare(origin, ref direction, maxDistance)) return false;
        // With all: false the sweep serves a single cast, which leaves out colliders the sphere
        // overlaps at its start; the first entry is taken as the hit.
        var hits = PhysicsWorld.Sweep(WorldShape.Sphere(origin, radius), direction, maxDistance, layerMask, HitsTriggers(queryTriggerInteraction), all: false);
        if (hits.Count == 0) return false;
        hitInfo = ToHit(hits[0]);
        return true;
    }

    /// <summary>
    /// The radius comes second here, after the ray, while the vector overload has it between origin
    /// and direction.
    /// </summary>
    public static bool SphereCast(Ray ray, float radius, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        SphereCast(ray.origin, radius, ray.direction, out hitInfo, maxDistance, layerMask, queryTriggerInteraction);

    public static bool SphereCast(Ray ray, float radius, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        SphereCast(ray.origin, radius, ray.direction, out _, maxDistance, layerMask, queryTriggerInteraction);

    public static RaycastHit[] SphereCastAll(Vector3 origin, float radius, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        if (!float.IsFinite(radius) || !Prepare(origin, ref direction, maxDistance)) return [];
        // With all: true colliders overlapped at the start are included at distance 0, so the
        // first entry can differ from what SphereCast returns for the same arguments.
        return ToArray(PhysicsWorld.Sweep(WorldShape.Sphere(origin, radius), direction, maxDistance, layerMask, HitsTriggers(queryTriggerInteraction), all: true));
    }

    public static RaycastHit[] SphereCastAll(Ray ray, float radius, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        SphereCastAll(ray.origin, radius, ray.direction, maxDistance, layerMask, queryTriggerInteraction);

    public static int SphereCastNonAlloc(Vector3 origin, float radius, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        ArgumentNullException.ThrowIfNull(results);
        // The cheap tests come first and stop the chain, so the direction is normalised only when
        // a sweep will follow.
        if (results.Length == 0 || !float.IsFinite(radius) || !Prepare(origin, ref direction, maxDistance)) return 0;
        return Fill(PhysicsWorld.Sweep(WorldShape.Sphere(origin, radius), direction, maxDistance, layerMask, HitsTriggers(queryTriggerInteraction), all: true), results);
    }

    public static int SphereCastNonAlloc(Ray ray, float radius, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        SphereCastNonAlloc(ray.origin, radius, ray.direction, results, maxDistance, layerMask, queryTriggerInteraction);

    // ---- box casts --------------------------------------------------------------------------

    /// <summary>Sweeps a box of <paramref name="halfExtents"/> (turned by <paramref name="orientation"/>; default none).</summary>
    public static bool BoxCast(Vector3 center, Vector3 halfExtents, Vector3 direction, out RaycastHit hitInfo, Quaternion orientation = default,
        float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        hitInfo = default;
        // The box centre is the sweep's origin, so Prepare checks that it is finite; the extents
        // need a test of their own.
        if (!Finite(halfExtents) || !Prepare(center, ref direction, maxDistance)) return false;
        // The orientation stays fixed during the sweep: the box is moved along the direction and
        // not turned.
        var hits = PhysicsWorld.Sweep(WorldShape.Box(center, halfExtents, Orientation(orientation)), direction, maxDistance, layerMask, HitsTriggers(queryTriggerInteraction), all: false);
        if (hits.Count == 0) return false;
        hitInfo = ToHit(hits[0]);
        return true;
    }

    /// <summary>
    /// Here the orientation directly follows the direction and precedes maxDistance, so a float
    /// passed as fourth argument does not compile; name maxDistance to leave the orientation out.
    /// </summary>
    public static bool BoxCast(Vector3 center, Vector3 halfExtents, Vector3 direction, Quaternion orientation = default,
        float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        BoxCast(center, halfExtents, direction, out _, orientation, maxDistance, layerMask, queryTriggerInteraction);

    public static RaycastHit[] BoxCastAll(Vector3 center, Vector3 halfExtents, Vector3 direction, Quaternion orientation = default,
        float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        // One non-finite extent is enough to give an empty result, whatever the other two are.
        if (!Finite(halfExtents) || !Prepare(center, ref direction, maxDistance)) return [];
        return ToArray(PhysicsWorld.Sweep(WorldShape.Box(center, halfExtents, Orientation(orientation)), direction, maxDistance, layerMask, HitsTriggers(queryTriggerInteraction), all: true));
    }

    public static int BoxCastNonAlloc(Vector3 center, Vector3 halfExtents, Vector3 direction, RaycastHit[] results, Quaternion orientation = default,
        float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        ArgumentNullException.ThrowIfNull(results);
        if (results.Length == 0 || !Finite(halfExtents) || !Prepare(center, ref direction, maxDistance)) return 0;
        // Hits that do not fit are dropped from the far end, as the sweep's list is ordered
        // nearest first.
        return Fill(PhysicsWorld.Sweep(WorldShape.Box(center, halfExtents, Orientation(orientation)), direction, maxDistance, layerMask, HitsTriggers(queryTriggerInteraction), all: true), results);
    }

    // ---- overlaps ---------------------------------------------------------------------------

    public static Collider[] OverlapSphere(Vector3 position, float radius, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        // There is no direction to prepare, so the position is checked directly. A radius of 0
        // passes this test.
        if (!Finite(position) || !float.IsFinite(radius)) return [];
        // ToArray gives the caller an array of its own, apart from the list the search returned.
        return PhysicsWorld.Overlap(WorldShape.Sphere(position, radius), layerMask, HitsTriggers(queryTriggerInteraction), false).ToArray();
    }

    /// <summary>Writes the overlapping colliders (lowest instance ids first) into <paramref name="results"/>; returns how many.</summary>
    public static int OverlapSphereNonAlloc(Vector3 position, float radius, Collider[] results, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        ArgumentNullException.ThrowIfNull(results);
        if (!Finite(position) || !float.IsFinite(radius)) return 0;
        // The list comes in instance id order, not by distance, so a buffer that is too small can
        // miss the closest collider.
        return Fill(PhysicsWorld.Overlap(WorldShape.Sphere(position, radius), layerMask, HitsTriggers(queryTriggerInteraction), false), results);
    }

    public static Collider[] OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation = default, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        // Centre and extents are both checked here, as no Prepare call covers the centre in an
        // overlap.
        if (!Finite(center) || !Finite(halfExtents)) return [];
        return PhysicsWorld.Overlap(WorldShape.Box(center, halfExtents, Orientation(orientation)), layerMask, HitsTriggers(queryTriggerInteraction), false).ToArray();
    }

    public static int OverlapBoxNonAlloc(Vector3 center, Vector3 halfExtents, Collider[] results, Quaternion orientation = default,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        ArgumentNullException.ThrowIfNull(results);
        if (!Finite(center) || !Finite(halfExtents)) return 0;
        // An omitted orientation gives an axis-aligned box, through Orientation.
        return Fill(PhysicsWorld.Overlap(WorldShape.Box(center, halfExtents, Orientation(orientation)), layerMask, HitsTriggers(queryTriggerInteraction), false), results);
    }

    /// <summary>
    /// The finite tests short-circuit, so bad input answers false without a search. The last
    /// argument is true here and false in OverlapSphere; nothing but whether the list is empty is
    /// read, so the result says that something overlaps, not what or how many.
    /// </summary>
    public static bool CheckSphere(Vector3 position, float radius, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Finite(position) && float.IsFinite(radius) &&
        PhysicsWorld.Overlap(WorldShape.Sphere(position, radius), layerMask, HitsTriggers(queryTriggerInteraction), true).Count > 0;

    /// <summary>
    /// Works as CheckSphere does, for a box; a bad orientation is replaced by identity and does not
    /// make the answer false.
    /// </summary>
    public static bool CheckBox(Vector3 center, Vector3 halfExtents, Quaternion orientation = default, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Finite(center) && Finite(halfExtents) &&
        PhysicsWorld.Overlap(WorldShape.Box(center, halfExtents, Orientation(orientation)), layerMask, HitsTriggers(queryTriggerInteraction), true).Count > 0;

    // ---- helpers ----------------------------------------------------------------------------

    static RaycastHit ToHit((Collider collider, ShapeHit hit) h) => new(h.collider, h.hit.Point, h.hit.Normal, h.hit.Distance);

    /// <summary>
    /// Keeps the order of the list, which is how the nearest-first order reaches the caller; an
    /// empty list gives an empty array.
    /// </summary>
    static RaycastHit[] ToArray(List<(Collider collider, ShapeHit hit)> hits)
    {
        var r = new RaycastHit[hits.Count];
        for (int i = 0; i < r.Length; i++) r[i] = ToHit(hits[i]);
        return r;
    }

    /// <summary>
    /// Writes the first n entries and leaves the rest of the buffer as it was, so hits from an
    /// earlier call may remain there. Callers must read no further than the returned count.
    /// </summary>
    static int Fill(List<(Collider collider, ShapeHit hit)> hits, RaycastHit[] results)
    {
        int n = Math.Min(hits.Count, results.Length);
        for (int i = 0; i < n; i++) results[i] = ToHit(hits[i]);
        return n;
    }

    /// <summary>
    /// The same contract for overlaps: with 2 colliders found and 8 slots, slots 0 and 1 are
    /// written, 2 is returned and the other 6 keep their old references.
    /// </summary>
    static int Fill(List<Collider> found, Collider[] results)
    {
        int n = Math.Min(found.Count, results.Length);
        for (int i = 0; i < n; i++) results[i] = found[i];
        return n;
    }
}

/*
 * Keeps the registries of colliders and bodies and advances them once per fixed step. Each
 * registered object stores its list index in _slot, negative when it is not listed, and version
 * counters tell cached data when to rebuild. Sync turns changed transforms into world shapes and
 * grid entries, and notes the affected boxes in _changed. Step then works in a fixed order: sync,
 * rebuild the bodies' collider lists, wake sleepers near noted changes, apply requested moves,
 * simulate, sync again and report contacts. Simulation writes transforms directly, so cached
 * shapes lag behind until the next Sync.
 */
using System.Numerics;

namespace Mindpaw.Engine;

/// <summary>
/// The live colliders and bodies, kept in step with their transforms, and the fixed-step pass:
/// bodies move and are pushed out of static and kinematic colliders, then trigger and collision
/// contacts are found from the current poses and reported.
/// </summary>
internal static partial class PhysicsWorld
{
    /// <summary>Solid colliders closer than this count as touching (so resting bodies keep their contact).</summary>
    internal const float ContactOffset = 0.01f;

    /// <summary>
    /// Colliders[c._slot] is c for each registered collider; the order changes on removal.
    /// </summary>
    internal static readonly List<Collider> Colliders = new();
    internal static readonly List<Rigidbody> Bodies = new();
    internal static readonly BroadPhase Grid = new();

    /// <summary>
    /// These two counters are part of the signature that lets UpdateContacts skip its pair search,
    /// so a change that affects pairing must advance one of them.
    /// </summary>
    internal static int BodyVersion;
    static int _structureVersion;
    /// <summary>
    /// Makes Sync run even though no transform has changed, as after a new registration or a
    /// resize.
    /// </summary>
    static bool _shapesDirty;
    static int _seenTransformVersion = int.MinValue;
    static int _stamp;
    static int _bodyListsKey = int.MinValue, _bodyListsBodies = int.MinValue, _bodyListsHierarchy = int.MinValue;

    /// <summary>Boxes of colliders that moved or went away since the last step (to wake sleeping bodies near them).</summary>
    static readonly List<(Vector3 min, Vector3 max, Rigidbody? owner)> _changed = new();
    /// <summary>
    /// Set when a change no longer fits in _changed; the next step then wakes every sleeper rather
    /// than miss one.
    /// </summary>
    static bool _changedOverflow;
    const int MaxChanged = 4096;

    internal static void Reset()
    {
        // The objects may outlive the lists, so their slots are cleared; otherwise Register and
        // AddBody would take them for listed and return early.
        foreach (var c in Colliders) { c._slot = -1; c._inGrid = false; c._inLarge = false; c._valid = false; }
        foreach (var b in Bodies) b._slot = -1;
        Colliders.Clear();
        Bodies.Clear();
        Grid.Clear();
        _changed.Clear();
        _changedOverflow = false;
        _shapesDirty = false;
        _seenTransformVersion = int.MinValue;
        // The versions move on rather than return to zero, so anything cached under an earlier
        // value is seen as stale.
        _structureVersion++;
        BodyVersion++;
        ResetContacts();
        Physics.ResetSettings();
    }

    internal static int NextStamp() => ++_stamp;

    // ---- membership -------------------------------------------------------------------------

    internal static void Register(Collider c)
    {
        if (c._slot >= 0) return;
        c._slot = Colliders.Count;
        Colliders.Add(c);
        // No shape is built here. The collider stays invalid, and so is skipped by queries and
        // contacts, until the next Sync.
        c._shapeDirty = true;
        c._valid = false;
        _shapesDirty = true;
        _structureVersion++;
    }

    internal static void Unregister(Collider c)
    {
        if (c._slot < 0) return;
        // Swap-remove: the last collider takes the freed place and its _slot is corrected.
        // Removing slot 1 of 4 moves slot 3 into slot 1.
        int i = c._slot, last = Colliders.Count - 1;
        if (i != last)
        {
            Colliders[i] = Colliders[last];
            Colliders[i]._slot = i;
        }
        Colliders.RemoveAt(last);
        c._slot = -1;
        // Notes the last box while it is still marked valid, so a body asleep on this collider
        // wakes at the next step.
        if (c._valid) NoteChanged(c._min, c._max, c.Body);
        Grid.Remove(c);
        c._valid = false;
        _structureVersion++;
    }

    internal static void AddBody(Rigidbody b)
    {
        if (b._slot >= 0) return;
        b._slot = Bodies.Count;
        Bodies.Add(b);
        BodyVersion++;
    }

    internal static void RemoveBody(Rigidbody b)
    {
        if (b._slot < 0) return;
        int i = b._slot, last = Bodies.Count - 1;
        if (i != last)
        {
            Bodies[i] = Bodies[last];
            Bodies[i]._slot = i;
        }
        Bodies.RemoveAt(last);
        b._slot = -1;
        b._colliders.Clear();
        BodyVersion++;
    }

    internal static void StructureChanged() => _structureVersion++;
    internal static void BodiesChanged() => BodyVersion++;

    /// <summary>
    /// Only raises the shared flag. Sync rebuilds a collider when its own _shapeDirty is set, it is
    /// invalid or its matrix differs, so the caller must mark the collider itself too.
    /// </summary>
    internal static void ShapeChanged()
    {
        _shapesDirty = true;
        _structureVersion++;
    }

    // ---- keeping up with transforms ---------------------------------------------------------

    /// <summary>Brings every collider's world shape up to date with its transform (cheap when nothing moved).</summary>
    internal static void Sync()
    {
        if (World.TransformVersion == _seenTransformVersion && !_shapesDirty) return;
        _seenTransformVersion = World.TransformVersion;
        _shapesDirty = false;
        for (int i = 0; i < Colliders.Count; i++)
        {
            var c = Colliders[i];
            if (c._destroyed || c._gameObject is null) continue;
            var t = c._gameObject.transform;
            var m = t.localToWorldMatrix;
            // The transform version covers the whole world, so one mover brings every collider
            // here; the matrix comparison limits the rebuilding to those that changed. Invalid
            // ones are tried again each time.
            if (!c._shapeDirty && c._valid && m == c._pose) continue;
            Refresh(c, t, m);
        }
    }

    static void Refresh(Collider c, Transform t, in Matrix4x4 m)
    {
        bool wasValid = c._valid;
        // Kept now because GetAabb below overwrites both fields.
        var oldMin = c._min; var oldMax = c._max;
        if (c._shapeDirty) c.WarnBadSizeOnce();
        c._pose = m;
        c._shapeDirty = false;
        var shape = c.BuildShape(m, t.lossyScale, t.rotation);
        if (!shape.IsFinite)
        {
            // Logged only on the change from valid to invalid, so a lasting bad pose doesn't
            // repeat the warning.
            if (wasValid) Log.Warning($"{c.GetType().Name} on {c.name} has a non-finite pose; it is left out of physics until its transform is valid");
            c._valid = false;
            Grid.Remove(c);
            return;
        }
        c._shape = shape;
        shape.GetAabb(out c._min, out c._max);
        c._valid = true;
        Grid.Update(c);
        var owner = c.Body;
        // Both boxes count: sleepers at the old place may have lost their support, and those at
        // the new place may be touched.
        if (wasValid) NoteChanged(oldMin, oldMax, owner);
        NoteChanged(c._min, c._max, owner);
    }

    static void NoteChanged(Vector3 min, Vector3 max, Rigidbody? owner)
    {
        if (_changed.Count < MaxChanged) _changed.Add((min, max, owner));
        else _changedOverflow = true;
    }

    /// <summary>Each body's own solid and trigger colliders, refreshed when bodies, colliders or parents change.</summary>
    static void RefreshBodyLists()
    {
        if (_bodyListsKey == _structureVersion && _bodyListsBodies == BodyVersion && _bodyListsHierarchy == World.HierarchyVersion) return;
        _bodyListsKey = _structureVersion; _bodyListsBodies = BodyVersion; _bodyListsHierarchy = World.HierarchyVersion;
        // All lists are emptied first, so a collider that changed body does not linger in its
        // former body's list.
        foreach (var b in Bodies) b._colliders.Clear();
        foreach (var c in Colliders)
            if (c.Body is { _slot: >= 0 } b) b._colliders.Add(c);
    }

    // ---- the fixed step ---------------------------------------------------------------------

    internal static void Step()
    {
        float dt = Time.fixedDeltaTime;
        Sync();
        RefreshBodyLists();
        WakeSleepersNearChanges();
        // requested moves first, so dynamic bodies meet kinematic ones where they now are
        bool moved = false;
        // The |= operator does not short-circuit, so every body's request is applied even after
        // one has moved.
        foreach (var b in Bodies) moved |= ApplyMoves(b);
        if (moved) Sync();
        // With a zero step nothing is simulated, but contacts are still updated.
        if (dt > 0f)
            for (int i = 0; i < Bodies.Count; i++) Simulate(Bodies[i], dt);
        // moves made here wake sleepers at the next step
        Sync();
        UpdateContacts();
    }

    static void WakeSleepersNearChanges()
    {
        if (_changed.Count > 0 || _changedOverflow)
            foreach (var b in Bodies)
            {
                if (!b._sleeping) continue;
                if (_changedOverflow) { b.WakeUp(); continue; }
                // Without a valid collider there is no box to compare, so such a body is woken
                // here only by an overflow.
                if (!BodyBounds(b, out var bmin, out var bmax)) continue;
                // The 5 cm margin also catches neighbours across a small gap: a sleeper whose
                // underside is at 1.04 is tested from 0.99, so a change to a floor with its top at
                // 1.00 wakes it.
                bmin -= new Vector3(0.05f); bmax += new Vector3(0.05f);
                foreach (var (min, max, owner) in _changed)
                {
                    // a sleeping body moved by code, or anything near it moved or went away
                    bool touches = min.X <= bmax.X && max.X >= bmin.X && min.Y <= bmax.Y && max.Y >= bmin.Y && min.Z <= bmax.Z && max.Z >= bmin.Z;
                    if (touches || owner == b) { b.WakeUp(); break; }
                }
            }
        _changed.Clear();
        _changedOverflow = false;
    }

    static bool BodyBounds(Rigidbody b, out Vector3 min, out Vector3 max)
    {
        // Inverted extremes, so the first valid collider sets both corners; if none is found they
        // are meaningless and the method returns false.
        min = new Vector3(float.MaxValue); max = new Vector3(float.MinValue);
        bool any = false;
        foreach (var c in b._colliders)
        {
            if (!c._valid) continue;
            min = Vector3.Min(min, c._min); max = Vector3.Max(max, c._max);
            any = true;
        }
        return any;
    }

    /// <summary>
    /// Compared with squared speeds, so the limit is about 0.07 units per second, for linear and
    /// angular velocity alike.
    /// </summary>
    const float SleepSpeed2 = 0.005f;
    const float SleepAfter = 0.5f;
    const int MaxSubsteps = 8;
    const int PushIterations = 4;

    static readonly List<Collider> _resolveScratch = new();

    /// <summary>
    /// Each request is cleared once applied, so it takes effect in one step only. The result tells
    /// Step whether the shapes need another Sync.
    /// </summary>
    static bool ApplyMoves(Rigidbody b)
    {
        bool moved = false;
        if (b._movePosition is { } mp) { b.transform.position = mp; b._movePosition = null; moved = true; }
        if (b._moveRotation is { } mr) { b.transform.rotation = mr; b._moveRotation = null; moved = true; }
        return moved;
    }

    static void Simulate(Rigidbody b, float dt)
    {
        var t = b.transform;
        // Touch reads this for a contact's relative velocity. For a moving body it is replaced
        // below by the speed just before push-out, so callbacks see the speed of the impact and
        // not what is left after it.
        b._impactVelocity = b.velocity;
        if (b.isKinematic || b._sleeping)
        {
            // Forces given to a kinematic or sleeping body are dropped, not saved for later.
            b._force = b._acceleration = b._impulse = b._velocityChange = Vector3.Zero;
            return;
        }

        float inv = b.InverseMass;
        var v = b.velocity;
        if (b.useGravity) v += Physics.gravity * dt;
        // Force and acceleration act over the step, while impulse and velocity change act at once.
        // With mass 2 and dt 0.02, a force of 10 adds 0.1 to the speed and an impulse of 10 adds
        // 5.
        v += (b._force * inv + b._acceleration) * dt + b._impulse * inv + b._velocityChange;
        b._force = b._acceleration = b._impulse = b._velocityChange = Vector3.Zero;
        // Dividing instead of subtracting means that strong drag can only bring the speed towards
        // zero, never reverse it. Drag 1 at dt 0.02 keeps about 98%.
        v *= 1f / (1f + b.drag * dt);
        var w = b.angularVelocity * (1f / (1f + b.angularDrag * dt));
        v = Constrain(v, b.constraints, position: true);
        w = Constrain(w, b.constraints, position: false);
        b._impactVelocity = v;

        // small steps so fast bodies don't pass through thin colliders
        float reach = StepReach(b);
        // At speed 27.5, dt 0.02 and reach 0.1, the body travels 0.55 and takes 6 substeps. At
        // speed 100 it would need 20 but gets 8, each 0.25 long. The lower limit of 1 keeps a body
        // at rest from dividing by zero.
        int steps = Math.Clamp((int)MathF.Ceiling(v.Length() * dt / reach), 1, MaxSubsteps);
        float h = dt / steps;
        for (int s = 0; s < steps; s++)
        {
            t.position += v * h;
            if (w.LengthSquared() > 1e-12f)
            {
                var q = t.rotation;
                // Adds half the angular velocity times the rotation, with the spin about world
                // axes. The sum is no longer of unit length, hence the Normalize.
                var spin = new Quaternion(w * (0.5f * h), 0f) * q;
                t.rotation = Quaternion.Normalize(new Quaternion(q.X + spin.X, q.Y + spin.Y, q.Z + spin.Z, q.W + spin.W));
            }
            PushOut(b, ref v, ref w, h);
        }
        b.SetVelocityRaw(v);
        b.SetAngularVelocityRaw(w);

        // Both speeds must stay low for SleepAfter seconds in a row, about 25 steps of 0.02; one
        // faster step starts the count again.
        if (v.LengthSquared() < SleepSpeed2 && w.LengthSquared() < SleepSpeed2)
        {
            b._stillTime += dt;
            if (b._stillTime >= SleepAfter) b.Sleep();
        }
        else b._stillTime = 0f;
    }

    /// <summary>Largest move per substep: half the body's thinnest collider, at least 5 cm.</summary>
    static float StepReach(Rigidbody b)
    {
        float thin = float.MaxValue;
        foreach (var c in b._colliders)
        {
            if (!c._valid || c.isTrigger) continue;
            var s = c._shape;
            float size = s.IsBox ? MathF.Min(s.Half.X, MathF.Min(s.Half.Y, s.Half.Z)) : s.Radius;
            thin = MathF.Min(thin, size);
        }
        // A sphere of radius 0.02 still gets 0.05, which limits the substeps. A body with no valid
        // solid collider gets 0.5.
        return MathF.Max(0.05f, thin == float.MaxValue ? 0.5f : thin);
    }

    /// <summary>Pushes the body out of static and kinematic solids along the least penetration, killing the velocity into them.</summary>
    static void PushOut(Rigidbody b, ref Vector3 v, ref Vector3 w, float h)
    {
        var t = b.transform;
        // Leaving one solid can push the body into another, as in a corner, so the passes repeat
        // until nothing pushes or the limit is reached.
        for (int iter = 0; iter < PushIterations; iter++)
        {
            bool pushed = false;
            foreach (var c in b._colliders)
            {
                if (c.isTrigger || c._destroyed) continue;
                var tc = c.transform;
                var m = tc.localToWorldMatrix;
                // Built from the live transform because c._shape dates from the last Sync and does
                // not follow the substeps.
                var shape = c.BuildShape(m, tc.lossyScale, tc.rotation);
                if (!shape.IsFinite) continue;
                shape.GetAabb(out var min, out var max);
                Grid.Query(min, max, NextStamp(), _resolveScratch, Colliders);
                foreach (var o in _resolveScratch)
                {
                    if (o == c || o.isTrigger || !o._valid || o._destroyed) continue;
                    var ob = o.Body;
                    // Dynamic bodies are not pushed apart from each other; only colliders without
                    // a body and those of non-dynamic bodies block.
                    if (ob is not null && (ob == b || ob.IsDynamic)) continue;
                    float depth = ShapeMath.Contact(shape, o._shape, out var n, out _);
                    if (depth <= 1e-5f) continue;
                    var push = Constrain(n * depth, b.constraints, position: true);
                    // When constraints cancel the push there is nothing to gain, and counting it
                    // would only use up passes.
                    if (push.LengthSquared() < 1e-12f) continue;
                    t.position += push;
                    // The local shape follows the transform, so the next candidate's depth is
                    // measured from the new position.
                    shape = shape.Moved(push);
                    float vn = Vector3.Dot(v, n);
                    // Removes only the part heading into the surface, so there is no bounce: (3,
                    // -4, 0) against a floor normal (0, 1, 0) becomes (3, 0, 0).
                    if (vn < 0f) v -= n * vn;
                    // friction-ish: slide slows down while in contact
                    float keep = MathF.Max(0f, 1f - 6f * h);
                    var normalPart = n * Vector3.Dot(v, n);
                    v = normalPart + (v - normalPart) * keep;
                    w *= keep;
                    pushed = true;
                }
            }
            if (!pushed) break;
        }
    }

    /// <summary>
    /// Bits 2, 4 and 8 lock position on X, Y and Z; shifted by 3, bits 16, 32 and 64 lock rotation.
    /// Locked components become zero, in pushes as well as velocities.
    /// </summary>
    static Vector3 Constrain(Vector3 v, RigidbodyConstraints c, bool position)
    {
        if (c == RigidbodyConstraints.None) return v;
        int shift = position ? 0 : 3;
        if (((int)c & (2 << shift)) != 0) v.X = 0f;
        if (((int)c & (4 << shift)) != 0) v.Y = 0f;
        if (((int)c & (8 << shift)) != 0) v.Z = 0f;
        return v;
    }
}

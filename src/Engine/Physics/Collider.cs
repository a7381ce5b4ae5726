using System.Numerics;

namespace Mindpaw.Engine;

/// <summary>
/// Base of the physics shapes. A collider takes part in queries and contacts while it is enabled and its object active.
/// It follows its transform (position, rotation and lossy scale) and uses its object's layer.
/// </summary>
public abstract class Collider : Component
{
    [Serialized("enabled")] internal bool _enabled = true;
    [Serialized("isTrigger")] internal bool _isTrigger;

    // physics world state
    internal int _slot = -1;
    internal WorldShape _shape;
    internal Vector3 _min, _max;
    internal Matrix4x4 _pose;
    internal bool _shapeDirty = true;
    internal bool _valid;
    internal int _stamp;
    internal BroadPhase.CellRange _cells;
    internal bool _inLarge, _inGrid;
    Rigidbody? _bodyCache;
    long _bodyCacheKey = long.MinValue;
    bool _warned;

    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (_gameObject is { _suspended: false, _isTemplate: false } && !_destroyed) World.RefreshComponent(this);
        }
    }

    /// <summary>A trigger reports overlaps (OnTrigger*) and never blocks bodies.</summary>
    public bool isTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            PhysicsWorld.StructureChanged();
        }
    }

    /// <summary>The rigid body on this object or the nearest parent, if any.</summary>
    public Rigidbody? attachedRigidbody
    {
        get
        {
            var b = Body;
            return b is not null && b.IsAlive ? b : null;
        }
    }

    /// <summary>World-space box around the collider, from its current transform.</summary>
    public Bounds bounds
    {
        get
        {
            var s = CurrentShape();
            s.GetAabb(out var min, out var max);
            return new Bounds((min + max) * 0.5f, max - min);
        }
    }

    /// <summary>The point of the collider nearest to <paramref name="position"/> (the position itself when inside).</summary>
    public Vector3 ClosestPoint(Vector3 position) => ShapeMath.ClosestPoint(CurrentShape(), position);

    /// <summary>Casts a ray against this collider only (layers and the trigger flag do not matter).</summary>
    public bool Raycast(Ray ray, out RaycastHit hitInfo, float maxDistance)
    {
        hitInfo = default;
        if (_slot < 0 || _destroyed || !Physics.ValidRay(ray.origin, ray.direction, maxDistance)) return false;
        if (!ShapeMath.Ray(CurrentShape(), ray.origin, ray.direction, maxDistance, out var h)) return false;
        hitInfo = new RaycastHit(this, h.Point, h.Normal, h.Distance);
        return true;
    }

    internal override bool WantsOn => _enabled && base.WantsOn;
    internal override void EngineEnable() => PhysicsWorld.Register(this);
    internal override void EngineDisable() => PhysicsWorld.Unregister(this);

    /// <summary>The world shape for a pose; sizes are taken as absolute values.</summary>
    internal abstract WorldShape BuildShape(in Matrix4x4 localToWorld, Vector3 lossyScale, Quaternion rotation);

    /// <summary>Whether the authored sizes are usable as they stand (negative or non-finite ones are not).</summary>
    internal abstract bool SizesValid { get; }

    internal WorldShape CurrentShape()
    {
        var t = transform;
        return BuildShape(t.localToWorldMatrix, t.lossyScale, t.rotation);
    }

    internal void MarkShapeDirty()
    {
        _shapeDirty = true;
        PhysicsWorld.ShapeChanged();
    }

    internal void WarnBadSizeOnce()
    {
        if (_warned || SizesValid) return;
        _warned = true;
        Log.Warning($"{GetType().Name} on {name} has a negative or invalid size; using absolute values (invalid ones as 0)");
    }

    /// <summary>The attached body, cached until bodies or the hierarchy change.</summary>
    internal Rigidbody? Body
    {
        get
        {
            long key = ((long)PhysicsWorld.BodyVersion << 32) | (uint)World.HierarchyVersion;
            if (key != _bodyCacheKey)
            {
                _bodyCacheKey = key;
                _bodyCache = null;
                for (var t = _gameObject?.transform; t is not null; t = t._parent)
                {
                    var rb = t.gameObject.GetComponent<Rigidbody>();
                    if (rb is not null) { _bodyCache = rb; break; }
                }
            }
            return _bodyCache;
        }
    }

    internal static float Finite(float v) => float.IsFinite(v) ? v : 0f;
    internal static Vector3 Finite(Vector3 v) => new(Finite(v.X), Finite(v.Y), Finite(v.Z));
}

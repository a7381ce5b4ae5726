using System.Numerics;

namespace Mindpaw.Engine;

/// <summary>
/// Puts an object under physics: gravity, velocity and forces move it each fixed step and it is pushed out of
/// static and kinematic colliders. A kinematic body is moved only by code (<see cref="MovePosition"/> or its transform)
/// but still raises contacts. The colliders on this object and its children belong to the body.
/// </summary>
public sealed class Rigidbody : Component, ISerializationCallbacks
{
    [Serialized("mass")] float _mass = 1f;
    [Serialized("drag")] float _drag;
    [Serialized("angularDrag")] float _angularDrag = 0.05f;
    [Serialized("useGravity")] bool _useGravity = true;
    [Serialized("isKinematic")] bool _isKinematic;
    [Serialized("constraints")] RigidbodyConstraints _constraints;

    Vector3 _velocity, _angularVelocity;
    internal Vector3 _force, _acceleration, _impulse, _velocityChange;
    internal Vector3? _movePosition;
    internal Quaternion? _moveRotation;
    internal bool _sleeping;
    internal float _stillTime;
    internal int _slot = -1;
    internal readonly List<Collider> _colliders = new(2);
    /// <summary>Velocity before this step's contacts stopped it (for collision reports).</summary>
    internal Vector3 _impactVelocity;

    public float mass
    {
        get => _mass;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value)) { Log.Warning($"Rigidbody on {name}: mass must be positive and finite, got {value}; kept {_mass}"); return; }
            _mass = value;
        }
    }

    public float drag
    {
        get => _drag;
        set => _drag = float.IsFinite(value) ? MathF.Max(0f, value) : 0f;
    }

    public float angularDrag
    {
        get => _angularDrag;
        set => _angularDrag = float.IsFinite(value) ? MathF.Max(0f, value) : 0f;
    }

    public bool useGravity
    {
        get => _useGravity;
        set { _useGravity = value; WakeUp(); }
    }

    public bool isKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            PhysicsWorld.BodiesChanged();
            WakeUp();
        }
    }

    public RigidbodyConstraints constraints
    {
        get => _constraints;
        set { _constraints = value; WakeUp(); }
    }

    public Vector3 velocity
    {
        get => _velocity;
        set
        {
            if (!Finite(value)) { Log.Warning($"Rigidbody on {name}: ignored a non-finite velocity"); return; }
            _velocity = value;
            WakeUp();
        }
    }

    /// <summary>Radians per second about each world axis.</summary>
    public Vector3 angularVelocity
    {
        get => _angularVelocity;
        set
        {
            if (!Finite(value)) { Log.Warning($"Rigidbody on {name}: ignored a non-finite angular velocity"); return; }
            _angularVelocity = value;
            WakeUp();
        }
    }

    public Vector3 position
    {
        get => transform.position;
        set { transform.position = value; WakeUp(); }
    }

    public Quaternion rotation
    {
        get => transform.rotation;
        set { transform.rotation = value; WakeUp(); }
    }

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic) return;
        if (!Finite(force)) { Log.Warning($"Rigidbody on {name}: ignored a non-finite force"); return; }
        switch (mode)
        {
            case ForceMode.Force: _force += force; break;
            case ForceMode.Acceleration: _acceleration += force; break;
            case ForceMode.Impulse: _impulse += force; break;
            case ForceMode.VelocityChange: _velocityChange += force; break;
        }
        WakeUp();
    }

    public void AddForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddForce(new Vector3(x, y, z), mode);

    /// <summary>
    /// Pushes the body away from <paramref name="explosionPosition"/>, fading linearly to nothing at
    /// <paramref name="explosionRadius"/> (0: no fade). <paramref name="upwardsModifier"/> moves the centre
    /// of the push down by that much, so bodies are thrown upwards.
    /// </summary>
    public void AddExplosionForce(float explosionForce, Vector3 explosionPosition, float explosionRadius, float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic) return;
        var center = transform.position;
        float distance = Vector3.Distance(center, explosionPosition);
        if (explosionRadius > 0f && distance > explosionRadius) return;
        float falloff = explosionRadius > 0f ? 1f - distance / explosionRadius : 1f;
        var from = explosionPosition - Vector3.UnitY * upwardsModifier;
        var dir = center - from;
        dir = dir.LengthSquared() > 1e-12f ? Vector3.Normalize(dir) : Vector3.UnitY;
        AddForce(dir * (explosionForce * falloff), mode);
    }

    /// <summary>Moves the body to <paramref name="target"/> at the next fixed step.</summary>
    public void MovePosition(Vector3 target)
    {
        if (!Finite(target)) { Log.Warning($"Rigidbody on {name}: ignored a non-finite MovePosition"); return; }
        _movePosition = target;
        WakeUp();
    }

    /// <summary>Turns the body to <paramref name="target"/> at the next fixed step.</summary>
    public void MoveRotation(Quaternion target)
    {
        if (!(target.LengthSquared() > 1e-12f) || !float.IsFinite(target.LengthSquared())) { Log.Warning($"Rigidbody on {name}: ignored an invalid MoveRotation"); return; }
        _moveRotation = Quaternion.Normalize(target);
        WakeUp();
    }

    /// <summary>Stops the body until something wakes it (a force, a velocity, a move, or a nearby collider changing).</summary>
    public void Sleep()
    {
        _sleeping = true;
        _velocity = _angularVelocity = Vector3.Zero;
        _stillTime = 0f;
    }

    public void WakeUp()
    {
        _sleeping = false;
        _stillTime = 0f;
    }

    public bool IsSleeping() => _sleeping;

    internal float InverseMass => _mass > 0f && float.IsFinite(_mass) ? 1f / _mass : 1f;
    internal bool IsDynamic => !_isKinematic;
    internal void SetVelocityRaw(Vector3 v) => _velocity = v;
    internal void SetAngularVelocityRaw(Vector3 w) => _angularVelocity = w;

    internal override void EngineEnable() => PhysicsWorld.AddBody(this);
    internal override void EngineDisable() => PhysicsWorld.RemoveBody(this);

    void ISerializationCallbacks.OnBeforeSerialize() { }

    void ISerializationCallbacks.OnAfterDeserialize()
    {
        if (!(_mass > 0f) || !float.IsFinite(_mass)) { Log.Warning($"Rigidbody on {name}: mass {_mass} is not positive; using 1"); _mass = 1f; }
        if (!(_drag >= 0f) || !float.IsFinite(_drag)) { Log.Warning($"Rigidbody on {name}: drag {_drag} is invalid; using 0"); _drag = 0f; }
        if (!(_angularDrag >= 0f) || !float.IsFinite(_angularDrag)) { Log.Warning($"Rigidbody on {name}: angular drag {_angularDrag} is invalid; using 0.05"); _angularDrag = 0.05f; }
    }

    static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}

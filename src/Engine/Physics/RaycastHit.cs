using System.Numerics;

namespace Mindpaw.Engine;

/// <summary>One hit of a ray or shape cast. A default value (no hit) has no collider.</summary>
public readonly struct RaycastHit
{
    internal RaycastHit(Collider collider, Vector3 point, Vector3 normal, float distance)
    {
        this.collider = collider;
        this.point = point;
        this.normal = normal;
        this.distance = distance;
    }

    public Collider? collider { get; }
    /// <summary>Where the surface was struck, in world space.</summary>
    public Vector3 point { get; }
    /// <summary>Surface normal at <see cref="point"/>, facing the caster.</summary>
    public Vector3 normal { get; }
    /// <summary>How far the ray (or the cast shape) travelled to the hit.</summary>
    public float distance { get; }
    public Rigidbody? rigidbody => collider?.attachedRigidbody;
    /// <summary>The rigid body's transform when the collider has one, otherwise the collider's.</summary>
    public Transform? transform => collider is null ? null : rigidbody?.transform ?? collider.transform;

    public override string ToString() => collider is null ? "RaycastHit(none)" : $"RaycastHit({collider.name}, {point}, d={distance})";
}

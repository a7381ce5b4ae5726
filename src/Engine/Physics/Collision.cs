using System.Numerics;

namespace Mindpaw.Engine;

/// <summary>A contact between two solid colliders, as seen from one of them: <see cref="collider"/> is the other one.</summary>
public sealed class Collision
{
    public Collider collider { get; internal set; } = null!;
    public GameObject gameObject => collider.gameObject;
    public Transform transform => collider.transform;
    /// <summary>The other collider's rigid body, if any.</summary>
    public Rigidbody? rigidbody { get; internal set; }
    /// <summary>The other side's velocity minus this side's, as they met.</summary>
    public Vector3 relativeVelocity { get; internal set; }
    public Vector3 contactPoint { get; internal set; }
    /// <summary>Points from the other collider towards this one.</summary>
    public Vector3 contactNormal { get; internal set; }
}

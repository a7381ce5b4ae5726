using System.Numerics;

namespace Mindpaw.Engine;

/// <summary>Base of the physics shapes. (The physics area fills in queries and contacts.)</summary>
public abstract class Collider : Component
{
    [Serialized("enabled")] internal bool _enabled = true;
    public bool isTrigger;

    public bool enabled
    {
        get => _enabled;
        set => _enabled = value;
    }
}

/// <summary>A contact between two non-trigger colliders.</summary>
public sealed class Collision
{
    public Collider collider { get; internal set; } = null!;
    public GameObject gameObject => collider.gameObject;
    public Transform transform => collider.transform;
    public Vector3 relativeVelocity { get; internal set; }
    public Vector3 contactPoint { get; internal set; }
    public Vector3 contactNormal { get; internal set; }
}

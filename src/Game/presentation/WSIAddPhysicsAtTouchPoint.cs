namespace Ostrevane;

/// <summary>
/// Pushes the bodies around the reaction with an explosion force from its own position (not the tap point): every
/// collider within <see cref="distance"/> whose own object carries a rigid body is pushed once.
/// </summary>
public class WSIAddPhysicsAtTouchPoint : WorldSpaceInteraction
{
    public float distance;
    public float magnitude;
    public Vector3 explosionOffset;
    public float upwardsModifier;

    public override void Trigger()
    {
        var centre = transform.position;
        foreach (var c in Physics.OverlapSphere(centre, distance))
            if (c && c.GetComponent<Rigidbody>() is { } body)
                body.AddExplosionForce(magnitude, centre + explosionOffset, distance, upwardsModifier);
    }
}

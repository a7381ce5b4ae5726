/*
 * Start caches the animator, bodies and colliders and begins in animated mode; SetRagdoll then
 * flips all three together.
 */
namespace Corvella.GamePlay;

/// <summary>Switches the cat model between its animation and rag-doll physics.</summary>
public class PlayerRagDollSwitch : ScriptBehaviour
{
    [NonSerialized] public Animator? animator;
    [NonSerialized] public Rigidbody[] ragdollBodies = [];
    [NonSerialized] public Collider[] ragdollColliders = [];

    protected override void Start()
    {
        animator = GetComponent<Animator>();
        ragdollBodies = GetComponentsInChildren<Rigidbody>(true);
        // The search includes this object, so its own collider is also off while animated.
        ragdollColliders = GetComponentsInChildren<Collider>(true);
        SetRagdoll(false);
    }

    /// <summary>
    /// Before Start the arrays are empty, so a call then has no lasting effect.
    /// </summary>
    public void ActivateRagDoll() => SetRagdoll(true);

    public void DisableRagdoll() => SetRagdoll(false);

    void SetRagdoll(bool on)
    {
        if (animator.Alive()) animator.enabled = !on;
        foreach (var b in ragdollBodies) if (b) b.isKinematic = !on;
        foreach (var c in ragdollColliders) if (c) c.enabled = on;
    }
}

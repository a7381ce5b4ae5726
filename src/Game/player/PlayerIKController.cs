/*
 * Overwrites the head bone's local rotation in LateUpdate while ikActive is set and animator,
 * target and bone exist.
 */
namespace Ostrevane;

/// <summary>Turns the head bone toward <see cref="lookObj"/> after every other update of the frame.</summary>
public class PlayerIKController : ScriptBehaviour
{
    [NonSerialized] public Animator? animator;
    public bool ikActive;
    public Transform? lookObj;
    public Transform? headTransform;

    protected override void Start() => animator = GetComponent<Animator>();

    protected override void LateUpdate()
    {
        if (!animator || !ikActive || !lookObj.Alive() || !headTransform.Alive()) return;
        Log.Dev($"PlayerIKController head {headTransform.name}");
        var head = headTransform;
        var d = (lookObj.position - head.position).Normalized();
        // Equals right x up, so the bone's own local Z axis serves as the up hint.
        var upHint = -Vector3.Cross(head.up, head.right);
        // The inverse takes the world-space look rotation into this object's frame.
        head.localRotation = Quaternion.Inverse(transform.rotation) * Quat.LookRotation(d, upHint);
    }
}

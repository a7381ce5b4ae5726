/*
 * Carries riders without parenting them: the trigger callbacks keep the list, and LateUpdate adds
 * the platform's change in position and Euler angles to each entry. OnEnable takes the first pose
 * reading, so movement made while the component was off is not passed on. The player's entry also
 * adds a highlight updater, which its exit removes.
 */
using Corvella.PsyPowers.Kinetic;

namespace Corvella;

/// <summary>
/// A moving platform: after the frame's updates it moves and turns whatever stands in its volume by its own
/// change since the last frame. Only objects with a <see cref="KineticObjectParentChildLink"/> ride it.
/// </summary>
public class TriggerMoveOnFrameEnd : ScriptBehaviour
{
    [NonSerialized] public List<Transform> movables = new();
    [NonSerialized] public Vector3 lastPosition;
    [NonSerialized] public Vector3 lastRotation;
    [NonSerialized] public bool playerOnTop;
    [NonSerialized] public UpdatePlayerHighlight? playerHighlightUpdater;

    protected override void OnEnable()
    {
        lastPosition = transform.position;
        lastRotation = transform.eulerAngles;
    }

    protected override void LateUpdate()
    {
        movables.RemoveAll(m => !m);
        var position = transform.position;
        if (position != lastPosition)
        {
            var delta = position - lastPosition;
            foreach (var m in movables) m.position += delta;
            lastPosition = position;
        }
        var angles = transform.eulerAngles;
        if (angles != lastRotation)
        {
            // Wrapped angles still work: yaw going from 350 to 10 gives -340, which turns a rider
            // the same as +20. Riders turn about their own pivots and do not orbit the platform.
            var delta = angles - lastRotation;
            foreach (var m in movables) m.eulerAngles += delta;
            lastRotation = angles;
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GetComponent<KineticObjectParentChildLink>() is null) return;
        // With the platform's pivot at height 2, an object at 1.4 is refused and one at 1.5 rides.
        if (other.transform.position.Y < transform.position.Y - 0.5f) return;
        // A duplicate entry would apply each delta to the rider twice.
        if (!movables.Contains(other.transform)) movables.Add(other.transform);
        if (other.CompareTag("Player") && !playerHighlightUpdater)
        {
            playerHighlightUpdater = gameObject.AddComponent<UpdatePlayerHighlight>();
            playerOnTop = true;
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.GetComponent<KineticObjectParentChildLink>() is null) return;
        movables.Remove(other.transform);
        if (!other.CompareTag("Player")) return;
        if (playerHighlightUpdater) Destroy(playerHighlightUpdater);
        playerHighlightUpdater = null;
        playerOnTop = false;
    }
}

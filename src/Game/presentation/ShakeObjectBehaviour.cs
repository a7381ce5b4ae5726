/*
 * Shakes a transform's local pose during a clip. ProcessFrame waits for a weight above 0.5,
 * records the resting pose and starts ShakeRoutine, which then runs apart from the clip's frames.
 * The fields hand target, pose and countdown from one to the other.
 */
namespace Ostrevane;

/// <summary>The cut-scene shake of one bound transform: once the clip weighs in, it shakes until its timer runs down, then snaps back.</summary>
public class ShakeObjectBehaviour : PlayableBehaviour
{
    public float shakeClock = 1f;
    public float shakeIntensity = 2f;
    public float shakeDecay = 0.2f;
    public EShakeMode shakeMode = EShakeMode.PositionAndRotation;
    [NonSerialized] public Transform? target;
    [NonSerialized] public Vector3 anchorPosition;
    [NonSerialized] public Quaternion anchorRotation;
    /// <summary>
    /// The time left to shake, not a strength: it starts at shakeClock and falls by shakeDecay per
    /// second, so the defaults last 1 / 0.2 = 5 seconds.
    /// </summary>
    [NonSerialized] public float m_internalShakeIntensity;
    [NonSerialized] public bool eventFired;

    public override void ProcessFrame(Playable playable, FrameData info, object? playerData)
    {
        var t = playerData as Transform ?? (playerData as GameObject)?.transform;
        if (eventFired || info.weight <= 0.5f || t is null) return;
        eventFired = true;
        target = t;
        m_internalShakeIntensity = shakeClock;
        // The pose must be stored before the routine starts, since each offset and the final reset
        // build on it.
        anchorPosition = t.localPosition;
        anchorRotation = t.localRotation;
        Routines.Run(ShakeRoutine());
    }

    IEnumerator ShakeRoutine()
    {
        while (m_internalShakeIntensity > 0f && target.Alive())
        {
            // Offsets start from the anchor, not the current position, so they cannot add up to a
            // drift.
            if (shakeMode != EShakeMode.Rotation) target.localPosition = anchorPosition + RandomRange.insideUnitSphere * shakeIntensity;
            if (shakeMode != EShakeMode.Position) target.localRotation = anchorRotation * Quat.Euler(RandomRange.insideUnitSphere * shakeIntensity);
            m_internalShakeIntensity -= Time.deltaTime * shakeDecay;
            yield return null;
        }
        m_internalShakeIntensity = 0f;
        if (!target.Alive()) yield break;
        target.localPosition = anchorPosition;
        target.localRotation = anchorRotation;
    }
}

namespace Ostrevane;

/// <summary>
/// Shakes its target about the pose it had at start: a tap restarts the shake clock, which runs down by the frame
/// time times <see cref="shakeDecay"/>; every idle frame the target is held at its anchor pose.
/// </summary>
public class WSIShake : WorldSpaceInteraction
{
    public enum EShakeMode { Position = 0, Rotation = 1, PositionAndRotation = 2 }

    public Transform? m_target;
    public float shakeClock = 1f;
    public float shakeIntensity = 2f;
    public float shakeDecay = 0.2f;
    [NonSerialized] public float m_internalShakeIntensity;
    [NonSerialized] public Vector3 anchorPosition;
    [NonSerialized] public Quaternion anchorRotation = Quaternion.Identity;
    public EShakeMode shakeMode = EShakeMode.PositionAndRotation;

    protected override void Start()
    {
        if (!m_target) m_target = transform;
        anchorPosition = m_target!.localPosition;
        anchorRotation = m_target.localRotation;
    }

    public override void Trigger() => m_internalShakeIntensity = shakeClock;

    protected override void Update()
    {
        if (!m_target) return;
        var target = m_target!;
        if (m_internalShakeIntensity <= 0f)
        {
            m_internalShakeIntensity = 0f;
            target.localPosition = anchorPosition;
            target.localRotation = anchorRotation;
            return;
        }
        if (shakeMode is EShakeMode.Position or EShakeMode.PositionAndRotation)
            target.localPosition = anchorPosition + RandomRange.insideUnitSphere * shakeIntensity;
        if (shakeMode is EShakeMode.Rotation or EShakeMode.PositionAndRotation)
            target.localRotation = anchorRotation * Quat.Euler(RandomRange.insideUnitSphere * shakeIntensity);
        m_internalShakeIntensity -= Time.deltaTime * shakeDecay;
    }
}

namespace Ostrevane;

/// <summary>Waits until the camera rig has turned by more than <see cref="minCameraRotation"/> degrees from where it stood when the cut-scene started.</summary>
public class WaitForCameraRotationBehaviour : WaitableBehaviour
{
    public float minCameraRotation;
    [NonSerialized] public Quaternion startRotation = Quaternion.Identity;
    [NonSerialized] Transform? _rig;

    public override void OnWaitableBehaviourCreated()
    {
        _rig = EngineObject.FindFirstObjectByType<CameraController>()?.transform;
        if (_rig is not null) startRotation = _rig.rotation;
    }

    /// <summary>The angle in degrees between two rotations.</summary>
    public static float AngleBetween(Quaternion a, Quaternion b)
    {
        float d = Quaternion.Dot(a, b);
        if (d > 1f - 1e-6f) return 0f;
        return 2f * MathF.Acos(MathF.Min(MathF.Abs(d), 1f)) * (180f / MathF.PI);
    }

    public override bool waitableCondition =>
        minCameraRotation < 0f || (_rig.Alive() && AngleBetween(startRotation, _rig.rotation) > minCameraRotation);
}

namespace Ostrevane;

/// <summary>While the clip weighs in: holds the camera rig's lock at <see cref="cameraLockState"/> every frame.</summary>
public class SetCameraControllerStateBehaviour : PlayableBehaviour
{
    public bool cameraLockState;

    public override void ProcessFrame(Playable playable, FrameData info, object? playerData)
    {
        if (info.weight > 0.5f && CameraController.Instance is { } rig) rig.LockCamera = cameraLockState;
    }
}

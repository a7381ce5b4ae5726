namespace Ostrevane;

/// <summary>Holds the rig's explicit lock while enabled; disabling it clears the lock whoever else set it.</summary>
public class LockCameraOnGameObejctState : ScriptBehaviour
{
    protected override void OnEnable() => SetLock(true);
    protected override void Update() => SetLock(true);
    protected override void LateUpdate() => SetLock(true);
    protected override void OnDisable() => SetLock(false);

    static void SetLock(bool on)
    {
        if (CameraController.Instance is { } rig) rig.LockCamera = on;
    }
}

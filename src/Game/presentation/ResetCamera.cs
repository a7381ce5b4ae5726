namespace Ostrevane;

/// <summary>Interface hook that puts the rig's zoom back to its start.</summary>
public class ResetCamera : ScriptBehaviour
{
    public void RecenterCamera() => (CameraController.Instance ?? FindFirstObjectByType<CameraController>())?.ResetPositionAndScale();
}

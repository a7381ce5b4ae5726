namespace Ostrevane;

/// <summary>While enabled, turns the orbit camera towards its object's forward direction.</summary>
public class RotationTargetOnEnableBehaviour : ScriptBehaviour
{
    protected override void Update() => CameraController.Instance?.SetTargetDirection(transform.forward);
}

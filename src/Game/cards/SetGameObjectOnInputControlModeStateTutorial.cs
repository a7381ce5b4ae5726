/*
 * Swaps two hint stages by casting a ray through the controller cursor each frame. The mode
 * handler, called through the base class's subscription, enables the component only for controller
 * play.
 */
namespace Ostrevane;

/// <summary>The controller copy of a tap hint: stage 2 shows while the cursor is over a tappable object, stage 1 otherwise.</summary>
public class SetGameObjectOnInputControlModeStateTutorial : SetGameObjectOnInputControlModeState
{
    public GameObject? stage1;
    public GameObject? stage2;
    [NonSerialized] public bool isController;

    public override void OnControllModeChanged(ControllerManager.EControlMode mode)
    {
        isController = mode == ControllerManager.EControlMode.GamePad;
        // Disabling stops Update but not the subscription, so a later change to GamePad can enable
        // it again.
        enabled = isController;
        base.OnControllModeChanged(mode);
    }

    protected override void Update()
    {
        if (!isController || ControllerManager.Instance is not { } input || CameraController.Instance is not { } rig) return;
        var c = input.CursorScreenPosition;
        // Every hit counts, so a tappable object behind another collider still matches.
        bool over = Physics.RaycastAll(rig.GetRayFromCamera(c.X, c.Y), float.PositiveInfinity).Any(h => h.collider.Alive() && h.collider.GetComponent<WSIObject>() is not null);
        stage1.OrNull()?.SetActive(!over);
        stage2.OrNull()?.SetActive(over);
    }
}

namespace Ostrevane;

/// <summary>Shows its World-mode hint while the input manager is in World mode and its card hint otherwise.</summary>
public class InWorldSelectionModeTutorial : ScriptBehaviour
{
    public GameObject? worldModeHint;
    public GameObject? cardsModeHint;

    protected override void Update()
    {
        bool world = ControllerManager.Instance is { ControllerControlMode: ControllerManager.EControllerControlMode.World };
        if (worldModeHint.Alive() && worldModeHint.activeSelf != world) worldModeHint.SetActive(world);
        if (cardsModeHint.Alive() && cardsModeHint.activeSelf == world) cardsModeHint.SetActive(!world);
    }
}

/*
 * Polls World mode and the kinetic grab on every update and shows the one hint that matches,
 * keeping no step of its own. Leaving World mode or letting go of the object therefore brings the
 * earlier hint back. Once the switch has a living activator the whole object is deactivated, which
 * ends the polling.
 */
using Corvella.PowerSystems;
using Corvella.PsyPowers.Kinetic;

namespace Ostrevane;

/// <summary>
/// The kinetic World-mode tutorial: "enter World mode", then "select the object", then "drag it", until its switch is
/// pressed; then it switches itself off.
/// </summary>
public class InWorldSelectionMode2Tutorial : ScriptBehaviour
{
    public GameObject? enableInWorldMode;
    public GameObject? selectObject;
    public GameObject? drag;
    public GameObject? forceDisableTouchTutorial;
    public PowerSwitch? powerSwitch;

    static void Show(GameObject? go, bool on)
    {
        // Compares activeSelf first, so the calls repeated each frame touch only an object whose
        // state must change.
        if (go.Alive() && go.activeSelf != on) go.SetActive(on);
    }

    protected override void Update()
    {
        if (gameObject.activeInHierarchy) Show(forceDisableTouchTutorial, false);
        if (powerSwitch.Alive() && powerSwitch.currentActivator.Alive())
        {
            gameObject.SetActive(false);
            return;
        }
        if (ControllerManager.Instance is { ControllerControlMode: ControllerManager.EControllerControlMode.World })
        {
            bool holding = KineticManipulator.Instance is { InteractingWithKineticObject: true };
            Show(enableInWorldMode, false);
            Show(drag, holding);
            Show(selectObject, !holding);
        }
        else
        {
            Show(enableInWorldMode, true);
            Show(selectObject, false);
            Show(drag, false);
        }
    }
}

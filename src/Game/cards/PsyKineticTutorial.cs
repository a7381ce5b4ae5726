/*
 * Shows its children and keeps a timeline playing while it polls a switch once per frame. OnEnable
 * starts Loop, which sets _done once the switch has an activator, so enabling the object again
 * shows nothing.
 */
using Corvella.PowerSystems;

namespace Ostrevane;

/// <summary>The kinetic tutorial: its children and timeline loop until its switch is pressed, then go for good.</summary>
public class PsyKineticTutorial : ScriptBehaviour
{
    public PlayableDirector? director;
    public PowerSwitch? switchTrigger;
    [NonSerialized] bool _done;

    protected override void OnEnable()
    {
        if (_done) return;
        foreach (Transform child in transform) child.gameObject.SetActive(true);
        director.OrNull()?.Play();
        StartRoutine(Loop());
    }

    IEnumerator Loop()
    {
        // A missing or destroyed switch counts as not pressed, so the loop carries on.
        while (!(switchTrigger.Alive() && switchTrigger.currentActivator.Alive()))
        {
            if (director.Alive() && director.state != PlayState.Playing) director.Play();
            yield return null;
        }
        _done = true;
        foreach (Transform child in transform) child.gameObject.SetActive(false);
        director.OrNull()?.Stop();
    }
}

namespace Ostrevane;

/// <summary>Passes every collider entering or leaving its volume on to the trigger handlers of <see cref="target"/>'s object.</summary>
public class SendOnTriggerToTargetMonobehaviour : ScriptBehaviour
{
    public Component? target;

    protected override void OnTriggerEnter(Collider other)
    {
        if (target.Alive()) Physics.SendTrigger(target.gameObject, other, true);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (target.Alive()) Physics.SendTrigger(target.gameObject, other, false);
    }
}

namespace Ostrevane;

/// <summary>Remembers the last turn actor to enter its volume; any leaving collider clears it.</summary>
public class TriggerLift : ScriptBehaviour
{
    [NonSerialized] public GameObject? target;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.gameObject.GetComponent<Enemy>() is not null) target = other.gameObject;
    }

    protected override void OnTriggerExit(Collider other) => target = null;
}

namespace Corvella.PsyPowers.Kinetic;

/// <summary>Marker on a collider of a kinetic object; names the object it belongs to.</summary>
public class KineticObjectBlocker : ScriptBehaviour
{
    [NonSerialized] public KineticObject? ko;

    protected override void Awake() => ko = GetComponentInParent<KineticObject>();
}

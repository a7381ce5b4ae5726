namespace Corvella.PsyPowers.Kinetic;

/// <summary>The kinetic power of a level; here only whether an object is held.</summary>
public class KineticManipulator : ScriptBehaviour
{
    public static KineticManipulator? instance { get; private set; }

    /// <summary>The kinetic object being dragged, if any.</summary>
    public KineticObject? currentKineticTarget;

    public bool InteractingWithKineticObject => currentKineticTarget;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }
}

namespace Corvella.PsyPowers.Kinetic;

/// <summary>The kinetic power of a level; here only whether an object is held.</summary>
public class KineticManipulator : ScriptBehaviour
{
    public static KineticManipulator? instance => Singleton<KineticManipulator>.Instance;

    /// <summary>The kinetic object being dragged, if any.</summary>
    public KineticObject? currentKineticTarget;
    /// <summary>Waiting for the pointer to be released before the next pick.</summary>
    [NonSerialized] public bool waitForMouseUp;

    public bool InteractingWithKineticObject => currentKineticTarget;

    /// <summary>Takes hold of an object; false while another is held.</summary>
    public bool TrySelectObject(KineticObject target)
    {
        if (InteractingWithKineticObject || !target) return false;
        currentKineticTarget = target;
        return true;
    }

    /// <summary>Aims the held object along a ray from the camera.</summary>
    public void UpdateTarget(Ray ray) { }

    /// <summary>Lets go of the held object, if any.</summary>
    public void ReleaseTarget() => currentKineticTarget = null;

    protected override void Awake() => Singleton<KineticManipulator>.Set(this);
}

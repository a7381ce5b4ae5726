namespace Ostrevane;

/// <summary>
/// A volume that remembers the last collider to enter it as its target and can carry that target: <see cref="Parent"/>
/// makes it a child of <see cref="overrideParent"/> (or of this object), <see cref="Deparent"/> gives it back to its
/// old parent. With <see cref="autoParent"/> entering parents and leaving deparents.
/// </summary>
public class TryParentTrigger : ScriptBehaviour
{
    public Transform? originalParent;
    public Transform? overrideParent;
    public Transform? target;
    public bool hasParentedObject;
    public bool autoParent;

    protected override void OnTriggerEnter(Collider other)
    {
        target = other.transform;
        if (autoParent) Parent();
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (autoParent) Deparent();
        target = null;
    }

    /// <summary>Parents the target; a target already parented is restored instead.</summary>
    public void Parent()
    {
        if (!target.Alive())
        {
            hasParentedObject = false;
            return;
        }
        if (hasParentedObject)
        {
            Deparent();
            return;
        }
        originalParent = target.parent;
        target.SetParent(overrideParent.Alive() ? overrideParent : transform, true);
        hasParentedObject = true;
    }

    /// <summary>Gives the target back to the parent it had; without a target it only clears the flag.</summary>
    public void Deparent()
    {
        hasParentedObject = false;
        if (!target.Alive()) return;
        target.SetParent(originalParent.Alive() ? originalParent : null, true);
    }
}

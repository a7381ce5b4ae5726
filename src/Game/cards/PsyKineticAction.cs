namespace Ostrevane;

/// <summary>Marks the kinetic power in use while its card plays; the drag and its turn belong to the manipulator.</summary>
public class PsyKineticAction : ActionDefinition
{
    [NonSerialized] public bool active;
    [NonSerialized] OneShotListener? _pending;

    public override void Act(GameObject player, OnCompleteAction? onCompleteAction, bool instantAction)
    {
        active = true;
        _pending?.Remove();
        _pending = onCompleteAction is null ? null : OneShotListener.Add(onCompleteAction, () => active = false);
    }

    public override void CancelAction()
    {
        _pending?.Remove();
        _pending = null;
    }
}

namespace Ostrevane;

/// <summary>The undo steps of one turn, by owner, owners in the order of their first step.</summary>
public class ActionGroup
{
    public string actionGroupID = "";

    readonly List<GameObject> _owners = new();
    readonly Dictionary<GameObject, List<RewindAction>> _steps = new(ReferenceEqualityComparer.Instance);

    /// <summary>Owners in first-registration order, each with its steps in registration order.</summary>
    public IEnumerable<KeyValuePair<GameObject, List<RewindAction>>> actionList =>
        _owners.Select(o => new KeyValuePair<GameObject, List<RewindAction>>(o, _steps[o]));

    public int OwnerCount => _owners.Count;

    public void Add(RewindAction step)
    {
        if (!_steps.TryGetValue(step.owningObject, out var list))
        {
            list = new List<RewindAction>();
            _steps.Add(step.owningObject, list);
            _owners.Add(step.owningObject);
        }
        list.Add(step);
    }
}

using Mindpaw.Engine.Navigation;

namespace Corvella.AI;

/// <summary>
/// Opens or closes a section of the chasers' grid by switching its own box collider, which the grid scan treats as
/// an obstacle, and rescanning. Its two operations are wired to switches or power events per level.
/// </summary>
public class GraphUpdaterToggle : ScriptBehaviour
{
    [NonSerialized] public BoxCollider? boxCollider;
    public bool shouldInitialStateBeEnabled;

    protected override void Awake() => boxCollider = GetComponent<BoxCollider>();

    protected override void Start()
    {
        if (shouldInitialStateBeEnabled) EnableWalkableSection();
        else DisableWalkableSection();
    }

    /// <summary>The section becomes walkable.</summary>
    public void EnableWalkableSection()
    {
        if (boxCollider.Alive()) boxCollider.enabled = false;
        UpdateGraphs();
    }

    /// <summary>The section is blocked.</summary>
    public void DisableWalkableSection()
    {
        if (boxCollider.Alive()) boxCollider.enabled = true;
        UpdateGraphs();
    }

    /// <summary>Rescans every graph of the level's pathfinding, when it has one.</summary>
    public void UpdateGraphs() => Pathfinder.active?.Scan();
}

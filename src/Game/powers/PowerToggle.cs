namespace Corvella.PowerSystems;

/// <summary>
/// A node the player flips by tapping: it routes the power it receives to its first output (path A) or its second
/// (path B). Each flip is undoable; after a flip its tap waits until the level has settled.
/// </summary>
public class PowerToggle : PowerComponent
{
    const float TapLockDelay = 0.25f;

    public bool initialFlowToA = true;
    /// <summary>True while the flow goes to A (the first output).</summary>
    public bool currentFlowA = true;
    public EngineEvent onPathASet = new();
    public EngineEvent onPathBSet = new();
    public WSIObject? wsiObject;
    public string onSound = "";
    public string offSound = "";
    /// <summary>Path A takes the on-sound.</summary>
    public bool pathAIsOnDefault = true;

    public bool CurrentFlowToA => currentFlowA;

    /// <summary>Whether this toggle's routed, live power goes to <paramref name="node"/>.</summary>
    public bool Feeds(PowerComponent node)
    {
        if (!HasPwerAndActivated) return false;
        int index = currentFlowA ? 0 : 1;
        return index < outputComponents.Count && ReferenceEquals(outputComponents[index], node);
    }

    protected override void OnValidate() => initialActivationState = true;

    protected override void Start()
    {
        startUpDepth++;
        try
        {
            currentFlowA = initialFlowToA;
            StartNode();
            hasDoneInit = false;
            wsiObject = GetComponent<WSIObject>();
            FireEventStates(false);
            hasDoneInit = true;
        }
        finally { startUpDepth--; }
        foreach (var r in GetComponentsInChildren<Renderer>(true))
            if (r.gameObject.name.Contains("HighLight", StringComparison.Ordinal)) r.enabled = false;
    }

    /// <summary>The player's flip. With the guide showing a toggle step, only the named toggle moves, to the side it wants.</summary>
    public void ToggleState()
    {
        if (GameGuide.IsActive && GameGuide.IsCurrentStepToggle(out var wanted, out bool flowToA))
        {
            if (!ReferenceEquals(wanted, this)) return;
            currentFlowA = flowToA;
        }
        else currentFlowA = !currentFlowA;
        FireEventStates(true);
        Play(currentFlowA == pathAIsOnDefault ? onSound : offSound);
    }

    /// <summary>Applies a path (true: A) without recording an undo step.</summary>
    public void SetState(bool flowToA)
    {
        currentFlowA = flowToA;
        FireEventStates(false);
    }

    public void FireEventStates(bool addRewindState)
    {
        bool previous = _appliedFlowA;
        _appliedFlowA = currentFlowA;
        if (wsiObject.Alive())
        {
            wsiObject.useInteraction = false;
            Routines.Run(WaitForWorldInteractionsCompelte());
        }
        if (currentFlowA) onPathASet.Invoke();
        else onPathBSet.Invoke();
        if (HasInputPower && OutputCount >= 2) Route();
        else
        {
            GetOutputOrNull(0)?.LosePower();
            GetOutputOrNull(1)?.LosePower();
        }
        if (addRewindState) AddRewindState(previous);
    }

    [NonSerialized] bool _appliedFlowA = true;

    /// <summary>Records the undo step that gives back <paramref name="previous"/>.</summary>
    public void AddRewindState(bool previous) => AddUndo(() => { if (this) SetState(previous); });

    /// <summary>Keeps the toggle untappable until the level is still, and a moment more.</summary>
    public System.Collections.IEnumerator WaitForWorldInteractionsCompelte()
    {
        while (LevelManager.Instance is { LevelUpdating: true }) yield return null;
        yield return Wait.Seconds(TapLockDelay);
        if (wsiObject.Alive()) wsiObject.useInteraction = true;
    }

    protected override void RecievedPowerInternal()
    {
        if (OutputCount >= 2) Route();
    }

    void Route()
    {
        GetOutputOrNull(currentFlowA ? 0 : 1)?.RecievePower();
        GetOutputOrNull(currentFlowA ? 1 : 0)?.LosePower();
    }

    PowerComponent? GetOutputOrNull(int index) => index < outputComponents.Count ? outputComponents[index].OrNull() : null;
}

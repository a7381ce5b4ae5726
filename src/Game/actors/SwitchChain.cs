namespace Ostrevane;

/// <summary>
/// Switches that must be pressed in order: a chained switch turns on only when it is the next in line, and the chain
/// raises <see cref="onChainCompleted"/> once when its last switch is accepted. Every change of its position is an
/// undo step; the switch events a rewind raises do not move it.
/// </summary>
public class SwitchChain : ScriptBehaviour
{
    public List<Switch> switches = new();
    [NonSerialized] public List<RuntimeSwitchDef> chain = new();
    public int currentValid = -1;
    public EngineEvent onChainCompleted = new();
    public bool startActive;

    protected override void Awake()
    {
        chain.Clear();
        foreach (var x in switches)
        {
            if (!x) continue;
            var sw = x;
            sw.onSwitchEnabled.AddListener(() => SetValid(sw));
            sw.onSwitchDisabled.AddListener(() => BreakChain(sw));
            sw.owningChain = this;
            chain.Add(new RuntimeSwitchDef { target = sw });
        }
    }

    protected override void Start()
    {
        // the level's starting state: nothing to undo
        if (startActive && switches.Count > 0) currentValid = 0;
    }

    static bool Rewinding => RewindStack.Instance is { RewindInProgress: true } or { isRewinding: true };

    int IndexOf(Switch target) => chain.FindIndex(e => ReferenceEquals(e.target, target));

    /// <summary>Sets the position to 0: the first switch counts as accepted and the second is next.</summary>
    public void ActivateChain()
    {
        if (switches.Count == 0 || currentValid == 0) return;
        Record();
        currentValid = 0;
    }

    public bool TryActivateSwitch(Switch target)
    {
        int i = IndexOf(target);
        if (i < 0 || i != currentValid + 1) return false;
        SetValid(target);
        return true;
    }

    public void SetValid(Switch target)
    {
        if (Rewinding) return;
        int i = IndexOf(target);
        if (i < 0 || chain[i].isOn && currentValid == i) return;
        Record();
        chain[i].isOn = true;
        currentValid = i;
        if (i == chain.Count - 1) onChainCompleted.Invoke();
    }

    public void BreakChain(Switch target)
    {
        if (Rewinding) return;
        int i = IndexOf(target);
        if (i < 0) return;
        Record();
        chain[i].isOn = false;
        currentValid = i;
    }

    public bool ValidChain() => chain.All(e => e.isOn);

    void Record()
    {
        var before = (currentValid, chain.Select(e => e.isOn).ToArray());
        RewindStack.Instance?.AddActionToStack(gameObject, (_, done, _) =>
        {
            currentValid = before.currentValid;
            for (int k = 0; k < chain.Count && k < before.Item2.Length; k++) chain[k].isOn = before.Item2[k];
            done?.Invoke();
        }, false);
    }
}

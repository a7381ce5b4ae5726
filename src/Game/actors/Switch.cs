namespace Ostrevane;

/// <summary>
/// A pressure switch: an activator entering its trigger turns it on (when its chain accepts it), the activator that
/// pressed it turns it off on leaving; a permanent one stays on. A plain switch follows its trigger reports, also
/// those a rewind causes. A chained or permanent switch records each change as an undo step, raising its event again
/// when undone, and takes no trigger report caused by a rewind.
/// </summary>
public class Switch : ScriptBehaviour
{
    public bool isPermanent;
    public bool isOn;
    public EngineEvent onSwitchEnabled = new();
    public EngineEvent onSwitchDisabled = new();
    [NonSerialized] public SwitchChain? owningChain;
    [NonSerialized] public SwitchActivator? currentActivator;

    [NonSerialized] readonly RewindSettling _settle = new();

    public bool IsOn => isOn;

    bool RecordsItself => isPermanent || owningChain;

    protected override void Start() => _settle.Listen();

    protected override void OnDestroy() => _settle.Stop();

    // runs before the physics of its step, so the flag covers exactly the reports of the step after a rewind
    protected override void FixedUpdate() => _settle.Step();

    /// <summary>A rewind is running or has just set the poses this report comes from.</summary>
    public bool RewindCausedReport => _settle.RewindCausedReport;

    static SwitchActivator? ActivatorOf(Collider c) => c.gameObject.GetComponentInChildren<SwitchActivator>(true);

    protected override void OnTriggerEnter(Collider other)
    {
        if (!enabled) return;
        if (currentActivator.Alive()) return;
        if (ActivatorOf(other) is not { } activator) return;
        if (RecordsItself && RewindCausedReport) return;
        if (owningChain is { } chain && chain && !chain.TryActivateSwitch(this)) return;
        Activate(activator);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!enabled || isPermanent || !isOn) return;
        if (ActivatorOf(other) is not { } activator || !currentActivator.Alive() || !ReferenceEquals(activator, currentActivator)) return;
        if (RecordsItself && RewindCausedReport) return;
        Record();
        currentActivator = null;
        isOn = false;
        onSwitchDisabled.Invoke();
    }

    /// <summary>Turns the switch on, pressed by <paramref name="activator"/>; a permanent switch then switches itself off.</summary>
    public void Activate(SwitchActivator? activator)
    {
        if (RecordsItself) Record();
        currentActivator = activator;
        isOn = true;
        onSwitchEnabled.Invoke();
        if (!isPermanent) return;
        enabled = false;
        if (GetComponent<Collider>() is { } c) c.enabled = false;
    }

    // the state before a change, given back (with its event raised again) by the undo
    void Record()
    {
        var before = (isOn, currentActivator, enabled);
        RewindStack.Instance?.AddActionToStack(gameObject, (_, done, _) =>
        {
            if (this) Restore(before);
            done?.Invoke();
        }, false);
    }

    void Restore((bool on, SwitchActivator? activator, bool enabled) before)
    {
        bool was = isOn;
        (isOn, currentActivator, enabled) = before;
        if (isPermanent && GetComponent<Collider>() is { } c) c.enabled = before.enabled;
        if (was == isOn) return;
        if (isOn) onSwitchEnabled.Invoke();
        else onSwitchDisabled.Invoke();
    }
}

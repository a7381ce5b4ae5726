namespace Ostrevane;

/// <summary>
/// Tells a trigger volume whether a contact report comes from a rewind: one is running, or the report is of the first
/// physics step after it (the poses the rewind set).
/// </summary>
public sealed class RewindSettling
{
    RewindStack? _rewind;
    bool _settling, _settlingThisStep;

    public void Listen()
    {
        _rewind = RewindStack.Instance;
        _rewind?.onRewindFinishedEvent.AddListener(OnRewindFinished);
    }

    public void Stop() => _rewind?.onRewindFinishedEvent.RemoveListener(OnRewindFinished);

    void OnRewindFinished() => _settling = true;

    /// <summary>Call from FixedUpdate, which runs before the physics of its step.</summary>
    public void Step()
    {
        _settlingThisStep = _settling;
        _settling = false;
    }

    public bool RewindCausedReport =>
        RewindStack.Instance is { RewindInProgress: true } or { isRewinding: true } || _settlingThisStep;
}

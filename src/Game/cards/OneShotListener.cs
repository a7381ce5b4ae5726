namespace Ostrevane;

/// <summary>
/// A listener on a long-lived completion event (the cat's turn action) that acts once, for the play that added
/// it, and removes itself; <see cref="Remove"/> takes it off unused (a cancelled play).
/// </summary>
public sealed class OneShotListener
{
    readonly EngineEvent _event;
    readonly Action _action;
    bool _done;

    OneShotListener(EngineEvent evt, Action action)
    {
        _event = evt;
        _action = action;
    }

    public static OneShotListener Add(EngineEvent evt, Action action)
    {
        var l = new OneShotListener(evt, action);
        evt.AddListener(l.Fire);
        return l;
    }

    void Fire()
    {
        if (_done) return;
        _done = true;
        _event.RemoveListener(Fire);
        _action();
    }

    public void Remove()
    {
        _done = true;
        _event.RemoveListener(Fire);
    }
}

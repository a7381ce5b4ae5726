namespace Mindpaw.Engine.Timeline;

/// <summary>
/// Turns signals of a signal track bound to this object into events authored in the scene:
/// <c>{"$type": "SignalReceiver", "reactions": [{"signal": "End", "reaction": [{"target": {...}, "method": "OnEnd"}]}]}</c>.
/// </summary>
public sealed class SignalReceiver : Behaviour
{
    public List<SignalReaction> reactions = new();

    /// <summary>Raises the reactions for <paramref name="signal"/>; false when there is none (or the receiver is off).</summary>
    public bool Receive(string signal)
    {
        if (!isActiveAndEnabled) return false;
        bool any = false;
        foreach (var r in reactions.ToArray())
        {
            if (r?.signal != signal) continue;
            any = true;
            r.reaction?.Invoke();
        }
        return any;
    }
}

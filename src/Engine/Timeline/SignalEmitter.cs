namespace Mindpaw.Engine.Timeline;

/// <summary>A named signal sent at a time of a signal track.</summary>
[Serializable]
public sealed class SignalEmitter
{
    public double time;
    public string signal = "";
}

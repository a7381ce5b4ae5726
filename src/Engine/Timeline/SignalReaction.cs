namespace Mindpaw.Engine.Timeline;

/// <summary>What a <see cref="SignalReceiver"/> does for one signal name.</summary>
[Serializable]
public sealed class SignalReaction
{
    public string signal = "";
    public EngineEvent reaction = new();
}

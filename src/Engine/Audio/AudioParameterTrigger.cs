namespace Mindpaw.Engine.Audio;

/// <summary>Sets a list of parameters on an emitter when <see cref="TriggerParameters"/> is called (for example a landing surface).</summary>
public sealed class AudioParameterTrigger : Behaviour
{
    public AudioEventEmitter? emitter;
    public List<AudioParameterValue> parameters = new();

    public void TriggerParameters()
    {
        var target = emitter.OrNull() ?? GetComponent<AudioEventEmitter>();
        if (target is null)
        {
            Log.Warning($"Audio: parameter trigger on {name} has no emitter");
            return;
        }
        foreach (var p in parameters) target.SetParameter(p.name, p.value);
    }
}

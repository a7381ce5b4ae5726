namespace Mindpaw.Engine.Audio;

/// <summary>The moments of an object's life an emitter can play or stop on.</summary>
public enum EmitterGameEvent { None, ObjectStart, ObjectEnable, ObjectDisable, ObjectDestroy }

/// <summary>A parameter value an emitter applies when it plays.</summary>
[Serializable]
public sealed class AudioParameterValue
{
    public string name = "";
    public float value;
}

/// <summary>
/// Plays an event on its object: on start, enable, disable or destroy (<see cref="playEvent"/>), or when
/// <see cref="Play"/> is called; stops on <see cref="stopEvent"/>. The instance follows the object. A play on
/// destroy is left to finish where the object was.
/// </summary>
public class AudioEventEmitter : ScriptBehaviour
{
    public string eventPath = "";
    public EmitterGameEvent playEvent = EmitterGameEvent.None;
    public EmitterGameEvent stopEvent = EmitterGameEvent.None;
    /// <summary>Stops let the event fade out.</summary>
    public bool allowFadeout = true;
    /// <summary>Plays only the first time it is asked to.</summary>
    public bool triggerOnce;
    public List<AudioParameterValue> parameters = new();

    [NonSerialized] EventInstance _instance;
    [NonSerialized] bool _triggered;

    public EventInstance EventInstance => _instance;
    public bool IsPlaying() => _instance.IsValid && _instance.PlaybackState != PlaybackState.Stopped;

    protected override void Start() => HandleGameEvent(EmitterGameEvent.ObjectStart);
    protected override void OnEnable() => HandleGameEvent(EmitterGameEvent.ObjectEnable);
    protected override void OnDisable() => HandleGameEvent(EmitterGameEvent.ObjectDisable);

    protected override void OnDestroy()
    {
        HandleGameEvent(EmitterGameEvent.ObjectDestroy);
        if (!_instance.IsValid) return;
        if (!_instance.Description.IsOneShot) _instance.Stop(allowFadeout ? AudioStopMode.AllowFadeOut : AudioStopMode.Immediate);
        AudioSystem.DetachInstanceFromGameObject(_instance);
        _instance.Release();
        _instance = default;
    }

    void HandleGameEvent(EmitterGameEvent e)
    {
        if (e == EmitterGameEvent.None) return;
        if (playEvent == e) Play();
        if (stopEvent == e) Stop();
    }

    public void Play()
    {
        if (triggerOnce && _triggered) return;
        if (string.IsNullOrEmpty(eventPath)) return;
        if (!_instance.IsValid || _instance.Path != eventPath)
        {
            if (_instance.IsValid) _instance.Release();
            _instance = AudioSystem.CreateInstance(eventPath);
            if (!_instance.IsValid) return;
        }
        foreach (var p in parameters) _instance.SetParameter(p.name, p.value);
        AudioSystem.AttachInstanceToGameObject(_instance, transform);
        _instance.Start();
        _triggered = true;
    }

    public void Stop()
    {
        if (_instance.IsValid) _instance.Stop(allowFadeout ? AudioStopMode.AllowFadeOut : AudioStopMode.Immediate);
    }

    /// <summary>Sets the value on the playing instance and keeps it for later plays.</summary>
    public void SetParameter(string name, float value)
    {
        var p = parameters.Find(x => x.name == name);
        if (p is null) parameters.Add(p = new AudioParameterValue { name = name });
        p.value = value;
        if (_instance.IsValid) _instance.SetParameter(name, value);
    }
}

namespace Corvella.Audio;

/// <summary>The music service. This early version keeps the current music event and its parameters.</summary>
public class AudioManager : ScriptBehaviour
{
    static AudioManager? _instance;

    [NonSerialized] public EventInstance backgroundMusic;
    [NonSerialized] public readonly Dictionary<string, float> musicParameters = new();

    public static AudioManager? Instance
    {
        get
        {
            if (!_instance) _instance = FindFirstObjectByType<AudioManager>();
            return _instance.OrNull();
        }
    }

    protected override void Awake() => _instance = this;

    public void StopFMODBackgroundAudio()
    {
        if (!backgroundMusic.IsValid) return;
        backgroundMusic.Stop(AudioStopMode.AllowFadeOut);
        backgroundMusic.Release();
        backgroundMusic = default;
    }

    /// <summary>Applies each setting to the current music event; nothing without one.</summary>
    public void SetFMODEventParameters(List<FMODParamaterDef> defs)
    {
        if (!backgroundMusic.IsValid) return;
        foreach (var d in defs)
        {
            musicParameters[d.parameter] = d.value;
            backgroundMusic.SetParameter(d.parameter, d.value);
        }
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this)) _instance = null;
    }
}

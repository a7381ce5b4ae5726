using Ostrevane.StandIns;

namespace Corvella.Audio;

/// <summary>The music service. This early version keeps the current music event and its parameters.</summary>
public class AudioManager : ScriptBehaviour
{
    static AudioManager? _instance;

    [NonSerialized] public AudioEventInstance? backgroundMusic;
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
        if (backgroundMusic is null) return;
        backgroundMusic.stop(false);
        backgroundMusic = null;
    }

    /// <summary>Applies each setting to the current music event; nothing without one.</summary>
    public void SetFMODEventParameters(List<FMODParamaterDef> defs)
    {
        if (backgroundMusic is null) return;
        foreach (var d in defs) musicParameters[d.parameter] = d.value;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this)) _instance = null;
    }
}

namespace Corvella.Audio;

/// <summary>The music service. This early version keeps the current music event and its parameters.</summary>
public class AudioManager : ScriptBehaviour
{
    [NonSerialized] public EventInstance backgroundMusic;
    [NonSerialized] public readonly Dictionary<string, float> musicParameters = new();

    public static AudioManager? Instance => Singleton<AudioManager>.Instance;

    protected override void Awake() => Singleton<AudioManager>.Set(this);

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
}

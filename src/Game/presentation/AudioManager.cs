namespace Corvella.Audio;

/// <summary>The music service. This early version keeps the current music event and its parameters.</summary>
public class AudioManager : ScriptBehaviour
{
    [NonSerialized] public EventInstance backgroundMusic;
    [NonSerialized] public readonly Dictionary<string, float> musicParameters = new();

    public static AudioManager? Instance => Singleton<AudioManager>.Instance;

    protected override void Awake() => Singleton<AudioManager>.Set(this);

    const string QuitToMenuSnapshot = "snapshot:/QuitToMenu";
    [NonSerialized] public EventInstance quitToMenuSnapshot;

    /// <summary>Muffles the mix on the way to the menu; the next finished load ends it and the pause snapshot under it.</summary>
    public void PushQuitToMenuSnapShot()
    {
        if (!quitToMenuSnapshot.IsValid) quitToMenuSnapshot = AudioSystem.CreateInstance(QuitToMenuSnapshot);
        quitToMenuSnapshot.Start();
        Routines.Run(EndQuitToMenuSnapshot());
    }

    IEnumerator EndQuitToMenuSnapshot()
    {
        yield return null;
        while (SceneController.Instance is { Loading: true }) yield return null;
        if (quitToMenuSnapshot.IsValid) quitToMenuSnapshot.Stop(AudioStopMode.AllowFadeOut);
        Corvella.UI.PauseMenu.Instance.OrNull()?.DisablePauseMenuSnapshot();
    }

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

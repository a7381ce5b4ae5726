using Corvella.Audio;

namespace Ostrevane;

/// <summary>
/// The background music and the mixer buses. At most one music event plays: a new one starts on a scheduled start
/// while the old one fades out, so the two cross. Instances are kept per event path for the manager's life; an act's
/// music carries on across its levels. Bus volumes follow the settings record.
/// </summary>
public class AudioManager : ScriptBehaviour
{
    const int ScheduleSamples = 20480;

    [NonSerialized] public readonly Dictionary<string, EventInstance> fmodAudioBank = new(StringComparer.Ordinal);
    [NonSerialized] public string currentFMODInstance = "";
    public BackgroundAudioDefinition[] FMOD_Act_Audio = [];
    public BackgroundAudioDefinition FMOD_Tutorial_Audio = new();
    public BackgroundAudioDefinition FMOD_Menu_Audio = new();
    public string quitToMenuSnapshot = "snapshot:/QuitToMenu";
    [NonSerialized] public EventInstance quitToMenuEventInstance;
    public string masterBusString = "Bus:/Master";
    public string sfxBusString = "Bus:/Master/SFXMaster";
    public string musicBusString = "Bus:/Master/MasterMusic";
    public string voBusString = "Bus:/Master/VOMaster";
    [NonSerialized] public AudioBus masterBus, sfxBus, musicBus, voBus;
    [NonSerialized] GameManager? _settingsSource;

    public static AudioManager? Instance => Singleton<AudioManager>.Instance;

    /// <summary>The music event playing now; invalid when none.</summary>
    public EventInstance CurrentMusic => currentFMODInstance.Length > 0 && fmodAudioBank.TryGetValue(currentFMODInstance, out var i) ? i : default;

    protected override void Awake()
    {
        Log.Info($"Initialised {nameof(AudioManager)}");
        Singleton<AudioManager>.Set(this);
    }

    protected override void Start()
    {
        masterBus = AudioSystem.GetBus(masterBusString);
        sfxBus = AudioSystem.GetBus(sfxBusString);
        musicBus = AudioSystem.GetBus(musicBusString);
        voBus = AudioSystem.GetBus(voBusString);
        _settingsSource = GameManager.Instance;
        if (_settingsSource is not null)
        {
            _settingsSource.onSettingsSaveDataLoaded.AddListener(ApplyVolumes);
            // a record loaded before this manager started would otherwise never reach the buses
            if (_settingsSource.SettingsLoaded) ApplyVolumes();
        }
        quitToMenuEventInstance = AudioSystem.CreateInstance(quitToMenuSnapshot);
    }

    protected override void OnDestroy()
    {
        _settingsSource?.onSettingsSaveDataLoaded.RemoveListener(ApplyVolumes);
        Singleton<AudioManager>.Forget(this);
    }

    /// <summary>Sets the four buses from the settings record.</summary>
    public void ApplyVolumes()
    {
        if (GameManager.Instance?.SettingsSaveData is not { } record) return;
        masterBus.SetVolume(record.masterVolume);
        musicBus.SetVolume(record.backgroundVolume);
        voBus.SetVolume(record.voiceOverVolume);
        sfxBus.SetVolume(record.sfxVolume);
    }

    /// <summary>The music and parameters of a level; act 0 and the finale's last level stop the music.</summary>
    public void PlayNewLevelAudio(int actNumber, int levelNumber)
    {
        if (actNumber == 0 || (actNumber == 9 && levelNumber == 11))
        {
            StopFMODBackgroundAudio();
            return;
        }
        if (actNumber < 1 || actNumber > FMOD_Act_Audio.Length || FMOD_Act_Audio[actNumber - 1] is not { } music)
        {
            Log.Error($"AudioManager: no music for act {actNumber}; the music stays as it is");
            return;
        }
        if (!string.Equals(music.FMOD_Event, currentFMODInstance, StringComparison.Ordinal)) PlayNewFMODBackgroundAudioCrossfade(music.FMOD_Event);
        var defs = new List<FMODParamaterDef>
        {
            new() { parameter = "Level", value = levelNumber },
            new() { parameter = "Mid-level Intensity", value = actNumber == 8 && levelNumber == 4 ? 2f : 0f },
        };
        if (actNumber == 5) defs.Add(new() { parameter = "Airlock Sequence", value = 0f });
        SetFMODEventParameters(defs);
    }

    public void PlayTutorialBackgroundMusic() => PlayUnlessCurrent(FMOD_Tutorial_Audio.FMOD_Event);

    public void PlayMainMenuAudio() => PlayUnlessCurrent(FMOD_Menu_Audio.FMOD_Event);

    public void PlayOneOneAudio() => PlayNewLevelAudio(1, 2);

    void PlayUnlessCurrent(string path)
    {
        if (!string.Equals(path, currentFMODInstance, StringComparison.Ordinal)) PlayNewFMODBackgroundAudioCrossfade(path);
    }

    /// <summary>Fades the current music out and starts <paramref name="eventName"/> on a scheduled start.</summary>
    public void PlayNewFMODBackgroundAudioCrossfade(string eventName)
    {
        if (currentFMODInstance.Length > 0 && fmodAudioBank.TryGetValue(currentFMODInstance, out var old)) old.Stop(AudioStopMode.AllowFadeOut);
        if (!fmodAudioBank.TryGetValue(eventName, out var next)) fmodAudioBank[eventName] = next = AudioSystem.CreateInstance(eventName);
        next.SetProperty(EventProperty.ScheduleDelay, ScheduleSamples);
        next.SetProperty(EventProperty.ScheduleLookahead, ScheduleSamples);
        var result = next.Start();
        if (result != AudioResult.Ok)
        {
            if (Application.isDevelopmentBuild) Log.Error("FMOD ERROR: " + result);
            currentFMODInstance = "";
            return;
        }
        currentFMODInstance = eventName;
    }

    public void StopFMODBackgroundAudio()
    {
        if (currentFMODInstance.Length == 0) return;
        if (fmodAudioBank.TryGetValue(currentFMODInstance, out var music)) music.Stop(AudioStopMode.AllowFadeOut);
        currentFMODInstance = "";
    }

    /// <summary>Applies each setting to the current music event, at once or as a glide; nothing without music.</summary>
    public void SetFMODEventParameters(List<FMODParamaterDef> defs)
    {
        if (currentFMODInstance.Length == 0) return;
        var music = CurrentMusic;
        foreach (var d in defs)
        {
            if (!d.lerp) music.SetParameter(d.parameter, d.value);
            else Routines.Run(Glide(music, d));
        }
    }

    static IEnumerator Glide(EventInstance music, FMODParamaterDef def)
    {
        var read = music.GetParameter(def.parameter, out float from);
        if (read != AudioResult.Ok)
        {
            if (Application.isDevelopmentBuild) Log.Error("FMOD Lerp Param Error: " + read);
            yield break;
        }
        float elapsed = 0f;
        while (elapsed < def.lerpDuration)
        {
            elapsed += Time.deltaTime;
            music.SetParameter(def.parameter, Mathx.Lerp(from, def.value, Mathx.Clamp01(elapsed / def.lerpDuration)));
            if (elapsed >= def.lerpDuration) yield break;
            yield return null;
        }
        music.SetParameter(def.parameter, def.value);
    }

    /// <summary>Muffles the mix on the way to the menu; the music is cut two seconds later.</summary>
    public void PushQuitToMenuSnapShot()
    {
        if (!quitToMenuEventInstance.IsValid) quitToMenuEventInstance = AudioSystem.CreateInstance(quitToMenuSnapshot);
        quitToMenuEventInstance.Start();
        Routines.Run(CutMusicForMenu());
    }

    IEnumerator CutMusicForMenu()
    {
        yield return Wait.Seconds(2f);
        if (currentFMODInstance.Length == 0) yield break;
        CurrentMusic.Stop(AudioStopMode.Immediate);
        currentFMODInstance = "";
    }

    /// <summary>Ends the quit-to-menu snapshot and the pause snapshot under it (the menu has started).</summary>
    public void DisableQuitToMenuSnapshot()
    {
        if (quitToMenuEventInstance.IsValid) quitToMenuEventInstance.Stop(AudioStopMode.AllowFadeOut);
        PauseMenu.Instance.OrNull()?.DisablePauseMenuSnapshot();
    }
}

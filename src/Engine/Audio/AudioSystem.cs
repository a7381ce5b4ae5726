using System.Numerics;

namespace Mindpaw.Engine.Audio;

/// <summary>
/// The audio middleware: banks from the bank asset (Resources/Audio/Banks.json), events and snapshots by path,
/// their instances, one-shots, buses and the listener. All state lives here and is advanced once per frame
/// (after LateUpdate, on unscaled time); the backend, when there is one, only plays the voices this decides.
/// Lookups before any bank was asked for load every bank of the asset. Unknown paths log once and give invalid handles.
/// </summary>
public static class AudioSystem
{
    /// <summary>Rate that <see cref="EventProperty.ScheduleDelay"/> counts samples in.</summary>
    public const int OutputSampleRate = 48000;
    const string BankAsset = "Audio/Banks";

    static AudioProject? _project;
    static readonly Dictionary<string, EventDef> _events = new(StringComparer.Ordinal);
    static readonly Dictionary<string, BusState> _buses = new(StringComparer.Ordinal);
    static readonly HashSet<string> _loaded = new(StringComparer.Ordinal);
    static readonly List<BankDef> _preparing = new();
    static readonly List<InstanceState> _instances = new();
    static readonly HashSet<string> _reported = new(StringComparer.Ordinal);
    static readonly List<AudioSound> _backendSounds = new();
    static readonly Dictionary<BusState, float> _busGain = new();
    static readonly List<AudioListener> _listeners = new();
    internal static readonly List<SourceVoice> SourceVoices = new();
    static bool _bankRequested;
    static IAudioBackend? _backend;

    /// <summary>Raised whenever an instance starts (one-shots included); tests count what plays through it.</summary>
    public static event Action<EventInstance>? InstanceStarted;

    static AudioProject Project => _project ??= AudioProject.Load(BankAsset);

    // ---- backend ------------------------------------------------------------------------------

    public static IAudioBackend? Backend => _backend;

    /// <summary>Sets (or, with null, removes) the backend that plays voices. State is kept; loaded sounds move to the new backend.</summary>
    public static void SetBackend(IAudioBackend? backend)
    {
        if (ReferenceEquals(backend, _backend)) return;
        ReleaseBackend();
        _backend = backend;
        foreach (var bank in _loaded.Select(n => Project.Banks[n]))
            if (!_preparing.Contains(bank)) PrepareSounds(bank);
    }

    static void ReleaseBackend()
    {
        if (_backend is null) return;
        foreach (var s in _instances) if (s.Voice != 0) { _backend.Stop(s.Voice); s.Voice = 0; }
        foreach (var v in SourceVoices) if (v.Voice != 0) { _backend.Stop(v.Voice); v.Voice = 0; }
        foreach (var sound in _backendSounds) _backend.Unload(sound);
        _backendSounds.Clear();
    }

    internal static void LoadSound(AudioSound sound)
    {
        if (_backend is null || _backendSounds.Contains(sound)) return;
        try { _backend.Load(sound); _backendSounds.Add(sound); }
        catch (Exception e) { Log.Exception(e, $"Audio: sound {sound.Name} could not be loaded"); }
    }

    static void PrepareSounds(BankDef bank)
    {
        foreach (var e in bank.Events)
            if (e.Sound is not null) LoadSound(e.Sound);
    }

    // ---- banks --------------------------------------------------------------------------------

    /// <summary>
    /// Loads a bank of the bank asset by name ("Master Bank", "Master Bank.strings"). Its events and buses can be
    /// used at once; its sample data is ready on the next frame (see <see cref="AnyBankLoading"/>). Loading a loaded bank is fine.
    /// </summary>
    public static AudioResult LoadBank(string name)
    {
        _bankRequested = true;
        var p = Project;
        if (p.Bad) return AudioResult.BankBad;
        if (name is null || !p.Banks.TryGetValue(name, out var bank))
        {
            if (_reported.Add("bank|" + name)) Log.Warning($"Audio: the bank asset has no bank '{name}'");
            return AudioResult.BankNotFound;
        }
        if (!_loaded.Contains(name)) Activate(bank);
        return AudioResult.Ok;
    }

    public static bool IsBankLoaded(string name) => _loaded.Contains(name);

    /// <summary>True while a bank's sample data is still being prepared (until the next audio update).</summary>
    public static bool AnyBankLoading => _preparing.Count > 0;

    static void Activate(BankDef bank)
    {
        _loaded.Add(bank.Name);
        foreach (var b in bank.Buses) GetOrAddBus(b);
        foreach (var e in bank.Events) _events.TryAdd(e.Path, e);
        _preparing.Add(bank);
    }

    static BusState GetOrAddBus(string path)
    {
        if (_buses.TryGetValue(path, out var b)) return b;
        int cut = path.LastIndexOf('/');
        BusState? parent = cut > "Bus:/".Length - 1 && AudioProject.IsBusPath(path[..cut]) ? GetOrAddBus(path[..cut]) : null;
        return _buses[path] = new BusState(path, parent);
    }

    /// <summary>Nothing asked for a bank yet: load them all, so scenes started on their own still sound.</summary>
    static void EnsureBanks()
    {
        if (_bankRequested) return;
        _bankRequested = true;
        if (Project.Bad) return;
        Log.Dev("Audio: no bank was loaded; loading every bank of the bank asset");
        foreach (var b in Project.Banks.Values) Activate(b);
    }

    internal static bool IsLoaded(EventDef def) => _events.TryGetValue(def.Path, out var d) && ReferenceEquals(d, def);
    internal static bool IsCurrent(BusState bus) => _buses.TryGetValue(bus.Path, out var b) && ReferenceEquals(b, bus);

    // ---- events -------------------------------------------------------------------------------

    public static AudioResult GetEvent(string path, out EventDescription description)
    {
        EnsureBanks();
        if (path is not null && _events.TryGetValue(path, out var def))
        {
            description = new EventDescription(def);
            return AudioResult.Ok;
        }
        description = default;
        ReportMissing("event", path);
        return AudioResult.EventNotFound;
    }

    /// <summary>A new instance of the event or snapshot at that path; the invalid instance (and one log line per path) when there is none.</summary>
    public static EventInstance CreateInstance(string path) =>
        GetEvent(path, out var d) == AudioResult.Ok ? NewInstance(d.Def!) : default;

    internal static EventInstance NewInstance(EventDef def)
    {
        var bus = def.Bus is not null && _buses.TryGetValue(def.Bus, out var b) ? b : null;
        var s = new InstanceState(def, bus);
        _instances.Add(s);
        return new EventInstance(s);
    }

    /// <summary>Starts an instance at the position and lets it go; it is gone once it has played.</summary>
    public static void PlayOneShot(string path, Vector3 position = default)
    {
        var i = CreateInstance(path);
        if (!i.IsValid) return;
        i.Set3DAttributes(position);
        i.Start();
        i.Release();
    }

    /// <summary>A one-shot that follows the object while it plays (it stays where the object was if the object goes).</summary>
    public static void PlayOneShotAttached(string path, GameObject target)
    {
        var i = CreateInstance(path);
        if (!i.IsValid) return;
        if (target is not null) AttachInstanceToGameObject(i, target.transform);
        i.Start();
        i.Release();
    }

    /// <summary>Makes the instance follow the transform's position every frame.</summary>
    public static AudioResult AttachInstanceToGameObject(EventInstance instance, Transform target)
    {
        if (instance.Live is not { } s) return AudioResult.InvalidHandle;
        if (target is null) return AudioResult.InvalidParameter;
        s.Attached = target;
        s.Position = target.position;
        return AudioResult.Ok;
    }

    public static AudioResult AttachInstanceToGameObject(EventInstance instance, GameObject target) =>
        target is null ? AudioResult.InvalidParameter : AttachInstanceToGameObject(instance, target.transform);

    public static AudioResult DetachInstanceFromGameObject(EventInstance instance)
    {
        if (instance.Live is not { } s) return AudioResult.InvalidHandle;
        s.Attached = null;
        return AudioResult.Ok;
    }

    /// <summary>Every live instance, oldest first (what plays, what waits, what fades).</summary>
    public static EventInstance[] Instances => _instances.Where(s => s.Alive).Select(s => new EventInstance(s)).ToArray();

    internal static int CountInstances(EventDef def) => _instances.Count(s => s.Alive && ReferenceEquals(s.Def, def));

    internal static void RaiseStarted(InstanceState s)
    {
        try { InstanceStarted?.Invoke(new EventInstance(s)); }
        catch (Exception e) { World.Fault(e, "AudioSystem.InstanceStarted"); }
    }

    // ---- buses --------------------------------------------------------------------------------

    public static AudioResult GetBus(string path, out AudioBus bus)
    {
        EnsureBanks();
        if (path is not null && _buses.TryGetValue(path, out var b))
        {
            bus = new AudioBus(b);
            return AudioResult.Ok;
        }
        bus = default;
        ReportMissing("bus", path);
        return AudioResult.BusNotFound;
    }

    /// <summary>The bus at that path, or the invalid bus (with one log line per path).</summary>
    public static AudioBus GetBus(string path) => GetBus(path, out var b) == AudioResult.Ok ? b : default;

    /// <summary>Product of the running snapshots' effect on a bus: each blends from 1 to its target volume by its intensity.</summary>
    internal static float SnapshotGain(string busPath)
    {
        float g = 1f;
        foreach (var s in _instances)
            if (s is { Alive: true, Intensity: > 0f } && s.Def.IsSnapshot && s.Def.BusVolumes.TryGetValue(busPath, out var v))
                g *= 1f + (v - 1f) * s.Intensity;
        return g;
    }

    static float BusGain(BusState? bus)
    {
        if (bus is null) return 1f;
        if (!_busGain.TryGetValue(bus, out var g)) _busGain[bus] = g = bus.FinalVolume();
        return g;
    }

    // ---- problems -----------------------------------------------------------------------------

    static void ReportMissing(string what, string? path)
    {
        if (Project.Bad) return; // already logged: audio is silent
        if (_reported.Add(what + "|" + path)) Log.Warning($"Audio: no {what} '{path}' in the loaded banks; it plays nothing");
    }

    internal static void ReportMissingParameter(EventDef def, string? name)
    {
        if (_reported.Add($"param|{def.Path}|{name}")) Log.Warning($"Audio: event '{def.Path}' has no parameter '{name}'");
    }

    // ---- listener -----------------------------------------------------------------------------

    internal static void AddListener(AudioListener l) { _listeners.Remove(l); _listeners.Add(l); }
    internal static void RemoveListener(AudioListener l) => _listeners.Remove(l);

    /// <summary>The most recently enabled listener, else the main camera; null when neither exists (nothing is panned or attenuated).</summary>
    public static Transform? Listener
    {
        get
        {
            for (int i = _listeners.Count - 1; i >= 0; i--)
                if (_listeners[i] is { IsAlive: true, isActiveAndEnabled: true } l) return l.transform;
            return Camera.main.OrNull()?.transform;
        }
    }

    // ---- frame --------------------------------------------------------------------------------

    internal static void Update()
    {
        float dt = Time.unscaledDeltaTime;
        foreach (var bank in _preparing) PrepareSounds(bank);
        _preparing.Clear();
        _busGain.Clear();

        var listener = Listener;
        Vector3 lp = listener?.position ?? default, lr = listener?.right ?? Vector3.UnitX;
        for (int i = 0; i < _instances.Count; i++)
        {
            var s = _instances[i];
            if (!s.Alive) continue;
            if (s.Attached is { } t)
            {
                if (t) s.Position = t.position;
                else s.Attached = null;
            }
            bool paused = s.Paused || (s.Bus?.EffectivelyPaused ?? false);
            if (!paused) s.Advance(dt);
            SyncVoice(s, paused, listener is not null, lp, lr);
            if (s.Released && s.State == PlaybackState.Stopped) s.Alive = false;
        }
        _instances.RemoveAll(s => !s.Alive);
        AudioSource.UpdateVoices(dt);
    }

    static void SyncVoice(InstanceState s, bool paused, bool hasListener, Vector3 listener, Vector3 right)
    {
        if (_backend is null || s.Def.Sound is null) return;
        bool audible = s.State is PlaybackState.Playing or PlaybackState.Stopping;
        if ((!audible || s.Restart) && s.Voice != 0)
        {
            _backend.Stop(s.Voice);
            s.Voice = 0;
        }
        s.Restart = false;
        if (!audible) return;
        if (s.Voice == 0 && (s.Voice = _backend.Play(s.Def.Sound, s.Def.Loop)) == 0) return;
        float gain = s.Volume * s.Def.Volume * BusGain(s.Bus) * s.FadeGain, pan = 0f;
        if (s.Def.Is3D && hasListener)
        {
            var to = s.Position - listener;
            float d = to.Length();
            gain *= d <= s.Def.MinDistance ? 1f : d >= s.Def.MaxDistance ? 0f : 1f - (d - s.Def.MinDistance) / (s.Def.MaxDistance - s.Def.MinDistance);
            if (d > 1e-4f) pan = Math.Clamp(Vector3.Dot(to / d, right), -1f, 1f);
        }
        _backend.Update(s.Voice, gain, pan, 1f, paused);
    }

    internal static void Reset()
    {
        ReleaseBackend();
        foreach (var s in _instances) s.Alive = false;
        _instances.Clear();
        SourceVoices.Clear();
        _project = null;
        _events.Clear();
        _buses.Clear();
        _loaded.Clear();
        _preparing.Clear();
        _reported.Clear();
        _listeners.Clear();
        _busGain.Clear();
        _bankRequested = false;
        InstanceStarted = null;
    }
}

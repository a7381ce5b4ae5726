namespace Mindpaw.Engine;

/// <summary>
/// Legacy clip player: plays one of its named clips on this object and its children. Names are the clips'
/// asset names (or those given to <see cref="AddClip"/>). Only the properties the playing clip animates are written.
/// </summary>
public sealed class Animation : Behaviour
{
    /// <summary>The clip <see cref="Play()"/> plays.</summary>
    public AnimationClip? clip;
    public List<AnimationClip?> clips = new();
    /// <summary>Plays <see cref="clip"/> whenever the component is enabled.</summary>
    public bool playAutomatically = true;
    /// <summary>Default: each clip's own wrap mode.</summary>
    public WrapMode wrapMode = WrapMode.Default;

    readonly Dictionary<string, AnimationClip> _added = new(StringComparer.Ordinal);
    readonly HashSet<string> _warned = new(StringComparer.Ordinal);
    PoseBinder? _binder;
    readonly Dictionary<AnimationClip, ClipSampler> _samplers = new();
    float[] _values = [];
    bool[] _touched = [];
    AnimationClip? _playing;
    double _time;
    bool _fresh;

    public bool isPlaying => _playing is not null;
    public bool IsPlaying(string clipName) => _playing is not null && NameOf(_playing) == clipName;

    public int GetClipCount() => Named().Count();

    public void AddClip(AnimationClip clip, string newName)
    {
        if (clip is null || string.IsNullOrEmpty(newName)) return;
        _added[newName] = clip;
    }

    /// <summary>Plays <see cref="clip"/> from its start; false when there is none.</summary>
    public bool Play()
    {
        if (clip is not { IsAlive: true })
        {
            Log.Warning($"Animation on '{name}' has no clip to play");
            return false;
        }
        Start(clip);
        return true;
    }

    /// <summary>Plays the named clip from its start; an unknown name is logged and nothing changes.</summary>
    public bool Play(string clipName)
    {
        var c = Lookup(clipName);
        if (c is null)
        {
            if (_warned.Add("c:" + clipName)) Log.Warning($"Animation on '{name}' has no clip '{clipName}'");
            return false;
        }
        Start(c);
        return true;
    }

    /// <summary>Stops playing; the pose stays where it is.</summary>
    public void Stop() => _playing = null;

    public void Stop(string clipName)
    {
        if (IsPlaying(clipName)) _playing = null;
    }

    void Start(AnimationClip c)
    {
        _playing = c;
        _time = 0;
        _fresh = true;
    }

    AnimationClip? Lookup(string clipName)
    {
        if (_added.TryGetValue(clipName, out var a) && a.IsAlive) return a;
        foreach (var (n, c) in Named()) if (n == clipName) return c;
        return null;
    }

    IEnumerable<(string name, AnimationClip clip)> Named()
    {
        foreach (var (n, c) in _added) if (c.IsAlive) yield return (n, c);
        foreach (var c in clips) if (c is { IsAlive: true }) yield return (c.name, c);
        if (clip is { IsAlive: true } d && !clips.Contains(d)) yield return (d.name, d);
    }

    string NameOf(AnimationClip c)
    {
        foreach (var (n, x) in _added) if (ReferenceEquals(x, c)) return n;
        return c.name;
    }

    internal override void EngineEnable()
    {
        AnimationSystem.Add(this);
        if (playAutomatically && clip is { IsAlive: true }) Start(clip);
    }

    internal override void EngineDisable() => AnimationSystem.Remove(this);

    internal void Evaluate(float deltaTime)
    {
        var c = _playing;
        if (c is null) return;
        if (!c.IsAlive) { _playing = null; return; }
        var wrap = wrapMode != WrapMode.Default ? wrapMode : c.wrapMode;
        double prev = _time;
        _time += deltaTime;
        bool fresh = _fresh;
        _fresh = false;
        bool once = wrap is WrapMode.Default or WrapMode.Once;
        if (once && _time > c.length) _time = c.length;
        if (c.events.Count > 0) AnimationEvents.Fire(c, wrap, prev, _time, fresh, gameObject, _warned);
        if (!ReferenceEquals(_playing, c)) return; // an event started another clip or stopped this one
        Sample(c, c.WrapTime(_time, wrap));
        if (once && _time >= c.length) _playing = null;
    }

    void Sample(AnimationClip c, float t)
    {
        _binder ??= new PoseBinder(transform, $"Animation on '{name}'");
        if (!_samplers.TryGetValue(c, out var sampler)) _samplers[c] = sampler = new ClipSampler(c, _binder);
        int n = _binder.ChannelCount;
        if (_values.Length != n) { _values = new float[n]; _touched = new bool[n]; }
        _binder.FillDefaults(_values);
        Array.Clear(_touched);
        sampler.Sample(t, _values, _touched);
        _binder.Write(_values, _touched);
    }
}

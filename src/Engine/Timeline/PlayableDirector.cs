namespace Mindpaw.Engine.Timeline;

/// <summary>
/// Plays a <see cref="TimelineAsset"/> on this object. Each <see cref="Play"/> builds a fresh graph (fresh clip
/// behaviours) and starts from <see cref="time"/>; <see cref="Stop"/> ends it and sets the time back to 0, as
/// does reaching the end with <see cref="DirectorWrapMode.None"/>. Time advances each frame (scaled time unless
/// <see cref="timeUpdateMode"/> says otherwise) times the root playable's speed; a frame whose time was written
/// does not advance, so the written time is the one evaluated. Tracks bind by name to the scene objects in the
/// bindings, which also resolve the timeline's exposed references. Switching the director off stops it.
/// </summary>
public sealed class PlayableDirector : Behaviour
{
    [Serialized("playableAsset")] TimelineAsset? _asset;
    /// <summary>Plays whenever the director is switched on.</summary>
    public bool playOnAwake = true;
    public DirectorWrapMode extrapolationMode = DirectorWrapMode.None;
    public DirectorUpdateMode timeUpdateMode = DirectorUpdateMode.GameTime;
    [Serialized("bindings")] Dictionary<string, EngineObject?> _bindings = new(StringComparer.Ordinal);

    PlayableGraph? _graph;
    double _time;
    bool _timeWritten, _firstFrame;
    PlayState _state = PlayState.Paused;
    readonly HashSet<string> _warned = new(StringComparer.Ordinal);
    /// <summary>The director whose control track drives this one (its own frame update is skipped then).</summary>
    internal PlayableDirector? _driver;

    public event Action<PlayableDirector>? played;
    public event Action<PlayableDirector>? paused;
    public event Action<PlayableDirector>? stopped;

    /// <summary>The timeline. Changing it stops a running graph.</summary>
    public TimelineAsset? playableAsset
    {
        get => _asset;
        set
        {
            if (ReferenceEquals(_asset, value)) return;
            if (_graph is not null) Stop();
            _asset = value;
        }
    }

    /// <summary>Seconds into the timeline. A write takes effect at the next frame, which evaluates exactly this time.</summary>
    public double time
    {
        get => _time;
        set
        {
            _time = double.IsFinite(value) ? Math.Max(0, value) : 0;
            _timeWritten = true;
        }
    }

    public double duration => _asset?.duration ?? 0;
    public PlayState state => _state;
    /// <summary>The running graph, or <see cref="PlayableGraph.Invalid"/>.</summary>
    public PlayableGraph playableGraph => _graph ?? PlayableGraph.Invalid;

    // ---- playback -------------------------------------------------------------------------------

    public void Play()
    {
        if (!isActiveAndEnabled)
        {
            Log.Warning($"Director on '{name}' is switched off; Play is ignored");
            return;
        }
        if (_asset is not { IsAlive: true })
        {
            Log.Warning($"Director on '{name}' has no timeline to play");
            return;
        }
        DestroyGraph();
        _graph = PlayableGraph.Build(this, _asset);
        _state = PlayState.Playing;
        _firstFrame = true;
        _timeWritten = false;
        Raise(played, "played");
    }

    public void Pause()
    {
        if (_state != PlayState.Playing) return;
        _state = PlayState.Paused;
        _graph?.PauseAll();
        Raise(paused, "paused");
    }

    /// <summary>Continues a paused graph where it stood; without one, plays.</summary>
    public void Resume()
    {
        if (_graph is null) { Play(); return; }
        if (_state == PlayState.Playing) return;
        _state = PlayState.Playing;
        Raise(played, "played");
    }

    /// <summary>Ends the graph (behaviours are told) and sets the time back to 0.</summary>
    public void Stop()
    {
        if (_graph is null) return;
        _state = PlayState.Paused;
        DestroyGraph();
        _time = 0;
        _timeWritten = false;
        Raise(stopped, "stopped");
    }

    /// <summary>Processes one frame at the current time now (building the graph first when there is none).</summary>
    public void Evaluate()
    {
        if (_graph is null)
        {
            if (_asset is not { IsAlive: true }) return;
            _graph = PlayableGraph.Build(this, _asset);
        }
        _graph.Evaluate(_time, 0f, FrameEvaluation.Evaluate, true, false, false);
    }

    void DestroyGraph()
    {
        var g = _graph;
        _graph = null;
        g?.Destroy();
    }

    void Raise(Action<PlayableDirector>? handler, string what)
    {
        if (handler is null) return;
        foreach (var d in handler.GetInvocationList())
        {
            try { ((Action<PlayableDirector>)d)(this); }
            catch (Exception e) { World.Fault(e, $"director {what} listener on {name}"); }
        }
    }

    /// <summary>One frame of playback, <paramref name="dt"/> seconds of the director's clock.</summary>
    internal void Tick(float dt)
    {
        if (_state != PlayState.Playing || _graph is null) return;
        double step = dt * _graph.Root.GetSpeed();
        bool seek = _timeWritten && !_firstFrame;
        if (!_timeWritten && !_firstFrame) _time += step;
        else step = 0;
        Step((float)step, seek, FrameEvaluation.Playback);
    }

    /// <summary>Evaluates at a time set by the director that drives this one.</summary>
    internal void DriveTo(double localTime, float dt)
    {
        if (_state != PlayState.Playing || _graph is null) return;
        _time = Math.Max(0, localTime);
        Step(_firstFrame ? 0f : dt, false, FrameEvaluation.Playback);
    }

    void Step(float dt, bool seek, FrameEvaluation type)
    {
        var g = _graph!;
        bool first = _firstFrame;
        _firstFrame = false;
        _timeWritten = false;
        double end = g.Duration;
        bool wrapped = false, ended = false;
        if (_time >= end)
        {
            switch (extrapolationMode)
            {
                case DirectorWrapMode.Loop:
                    _time = end > 0 ? _time % end : 0;
                    wrapped = !seek && end > 0;
                    break;
                case DirectorWrapMode.Hold:
                    _time = end;
                    break;
                default:
                    _time = end;
                    ended = true;
                    break;
            }
        }
        g.Evaluate(_time, dt, type, seek, first, wrapped);
        if (ended && ReferenceEquals(_graph, g) && _state == PlayState.Playing) Stop();
    }

    // ---- bindings -------------------------------------------------------------------------------

    public void SetGenericBinding(TrackAsset track, EngineObject? value) => SetGenericBinding(track.name, value);
    public void SetGenericBinding(string trackName, EngineObject? value) => _bindings[trackName] = value;
    public EngineObject? GetGenericBinding(TrackAsset track) => GetGenericBinding(track.name);
    public EngineObject? GetGenericBinding(string trackName) => _bindings.TryGetValue(trackName, out var v) && v is { IsAlive: true } ? v : null;
    public void ClearGenericBinding(TrackAsset track) => _bindings.Remove(track.name);

    /// <summary>The object bound under an exposed name (the same table as the track bindings).</summary>
    public EngineObject? GetReferenceValue(string exposedName, out bool idValid)
    {
        idValid = _bindings.TryGetValue(exposedName, out var v) && v is { IsAlive: true };
        return idValid ? v : null;
    }

    public void SetReferenceValue(string exposedName, EngineObject? value) => _bindings[exposedName] = value;
    public void ClearReferenceValue(string exposedName) => _bindings.Remove(exposedName);

    /// <summary>A track's bound object as the kind the track drives (a game object stands for its component and the other way round).</summary>
    internal object? ResolveBinding(TrackAsset track)
    {
        var value = GetGenericBinding(track.name);
        if (value is null) return null;
        var want = track.bindingType;
        if (want is null) return value;
        var narrowed = Narrow(value, want);
        if (narrowed is null && _warned.Add(track.name))
            Log.Warning($"Director on '{name}': track '{track.name}' is bound to {value.name} ({value.GetType().Name}), which has no {want.Name}");
        return narrowed;
    }

    internal static EngineObject? Narrow(EngineObject? value, Type want)
    {
        if (value is null || !value.IsAlive) return null;
        if (want.IsInstanceOfType(value)) return value;
        var go = value as GameObject ?? (value as Component)?.gameObject;
        if (go is null) return null;
        if (want == typeof(GameObject)) return go;
        return typeof(Component).IsAssignableFrom(want) ? go.GetComponent(want) : null;
    }

    // ---- lifecycle ------------------------------------------------------------------------------

    internal override void EngineEnable()
    {
        DirectorSystem.Add(this);
        if (playOnAwake && _asset is { IsAlive: true }) Play();
    }

    internal override void EngineDisable()
    {
        DirectorSystem.Remove(this);
        if (_graph is not null) Stop();
    }
}

namespace Mindpaw.Engine;

/// <summary>
/// Keyframed values of an object and its children over time, with events. Played by <see cref="Animator"/>
/// states, by the legacy <see cref="Animation"/> component and by timeline animation tracks.
/// </summary>
public sealed class AnimationClip : DataAsset
{
    [Serialized("length")] float _length;
    /// <summary>Loop and PingPong repeat; Default, Once and Clamp play once; ClampForever holds the last pose.</summary>
    public WrapMode wrapMode = WrapMode.Default;
    public List<ClipCurve> curves = new();
    public List<AnimationEvent> events = new();

    /// <summary>Seconds; unset (0) it is the time of the last key of any curve, or of the last event.</summary>
    public float length
    {
        get => _length > 0f ? _length : NaturalLength();
        set => _length = value;
    }

    public bool isLooping => wrapMode is WrapMode.Loop or WrapMode.PingPong;

    protected override void OnEnable()
    {
        curves.RemoveAll(c =>
        {
            if (c is not null && c.curve is not null && !string.IsNullOrEmpty(c.property)) return false;
            Log.Warning($"Animation clip '{name}': a curve without a property or keys is ignored");
            return true;
        });
        foreach (var c in curves) c.path ??= "";
        events.RemoveAll(e => e is null || string.IsNullOrEmpty(e.functionName));
        events.Sort((a, b) => a.time.CompareTo(b.time));
        if (_length < 0f || !float.IsFinite(_length))
        {
            Log.Warning($"Animation clip '{name}': length {_length} is not valid; using its last key");
            _length = 0f;
        }
    }

    float NaturalLength()
    {
        float len = 0f;
        foreach (var c in curves) len = MathF.Max(len, c.curve.LastKeyTime);
        foreach (var e in events) len = MathF.Max(len, e.time);
        return len;
    }

    /// <summary>Poses <paramref name="go"/> and its children as the clip stands at <paramref name="time"/> seconds.</summary>
    public void SampleAnimation(GameObject go, float time)
    {
        var binder = new PoseBinder(go.transform, name);
        var sampler = new ClipSampler(this, binder);
        var values = new float[binder.ChannelCount];
        var touched = new bool[binder.ChannelCount];
        binder.FillDefaults(values);
        sampler.Sample(Mathx.Clamp(time, 0f, length), values, touched);
        binder.Write(values, touched);
    }

    /// <summary>Clip time of a playback <paramref name="elapsed"/> seconds in, by the clip's wrap mode (or <paramref name="wrap"/>).</summary>
    internal float WrapTime(double elapsed, WrapMode wrap)
    {
        float length = this.length;
        if (length <= 0f) return 0f;
        return wrap switch
        {
            WrapMode.Loop => (float)(elapsed - Math.Floor(elapsed / length) * length),
            WrapMode.PingPong => Mathx.PingPong((float)elapsed, length),
            _ => (float)Math.Clamp(elapsed, 0, length),
        };
    }
}

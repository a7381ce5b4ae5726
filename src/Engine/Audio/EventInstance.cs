using System.Numerics;

namespace Mindpaw.Engine.Audio;

/// <summary>
/// A playing (or ready) copy of an event or snapshot. A default value is the invalid instance: every call
/// on it returns <see cref="AudioResult.InvalidHandle"/> and does nothing, so callers may keep one in a field.
/// A released instance is destroyed once it has stopped, and its handles become invalid.
/// </summary>
public readonly struct EventInstance : IEquatable<EventInstance>
{
    readonly InstanceState? _s;
    internal EventInstance(InstanceState s) { _s = s; }

    internal InstanceState? Live => _s is { Alive: true } ? _s : null;

    public bool IsValid => _s is { Alive: true };
    public static EventInstance Invalid => default;

    public string Path => _s?.Def.Path ?? "";
    public EventDescription Description => _s is null ? default : new EventDescription(_s.Def);
    public bool IsSnapshot => _s?.Def.IsSnapshot ?? false;

    /// <summary>Starts the instance (from the beginning when it already plays), after its scheduled delay if it has one.</summary>
    public AudioResult Start() => Live is { } s ? s.Start() : AudioResult.InvalidHandle;

    public AudioResult Stop(AudioStopMode mode) => Live is { } s ? s.Stop(mode) : AudioResult.InvalidHandle;

    /// <summary>Lets the instance go: it is destroyed once stopped (at once when it is stopped already, on the next audio update).</summary>
    public AudioResult Release()
    {
        if (Live is not { } s) return AudioResult.InvalidHandle;
        s.Released = true;
        return AudioResult.Ok;
    }

    /// <summary><see cref="Audio.PlaybackState.Stopped"/> for an invalid instance.</summary>
    public PlaybackState PlaybackState => Live?.State ?? PlaybackState.Stopped;

    public AudioResult SetParameter(string name, float value) => Live is { } s ? s.SetParameter(name, value) : AudioResult.InvalidHandle;

    /// <summary>The parameter's current value; <see cref="AudioResult.ParameterNotFound"/> (and 0) when the event has none of that name.</summary>
    public AudioResult GetParameter(string name, out float value)
    {
        value = 0f;
        if (Live is not { } s) return AudioResult.InvalidHandle;
        if (!s.Params.TryGetValue(name ?? "", out value)) { AudioSystem.ReportMissingParameter(s.Def, name); return AudioResult.ParameterNotFound; }
        return AudioResult.Ok;
    }

    public AudioResult SetProperty(EventProperty property, float value)
    {
        if (Live is not { } s) return AudioResult.InvalidHandle;
        if (!float.IsFinite(value)) return AudioResult.InvalidParameter;
        if (property == EventProperty.ScheduleDelay) s.ScheduleDelay = MathF.Max(0f, value);
        else s.ScheduleLookahead = MathF.Max(0f, value);
        return AudioResult.Ok;
    }

    public AudioResult GetProperty(EventProperty property, out float value)
    {
        value = 0f;
        if (Live is not { } s) return AudioResult.InvalidHandle;
        value = property == EventProperty.ScheduleDelay ? s.ScheduleDelay : s.ScheduleLookahead;
        return AudioResult.Ok;
    }

    /// <summary>Places the instance in the world (only 3D events are panned and attenuated). An attached instance follows its object instead.</summary>
    public AudioResult Set3DAttributes(Vector3 position)
    {
        if (Live is not { } s) return AudioResult.InvalidHandle;
        if (!float.IsFinite(position.X) || !float.IsFinite(position.Y) || !float.IsFinite(position.Z)) return AudioResult.InvalidParameter;
        s.Position = position;
        return AudioResult.Ok;
    }

    public Vector3 Position => Live?.Position ?? Vector3.Zero;
    /// <summary>The transform the instance follows, or null.</summary>
    public Transform? AttachedTo => Live?.Attached.OrNull();

    public bool Paused => Live?.Paused ?? false;

    public AudioResult SetPaused(bool paused)
    {
        if (Live is not { } s) return AudioResult.InvalidHandle;
        s.Paused = paused;
        return AudioResult.Ok;
    }

    /// <summary>The instance's own volume (1 = as authored), before buses and snapshots.</summary>
    public float Volume => Live?.Volume ?? 0f;

    public AudioResult SetVolume(float volume)
    {
        if (Live is not { } s) return AudioResult.InvalidHandle;
        if (!float.IsFinite(volume)) return AudioResult.InvalidParameter;
        s.Volume = MathF.Max(0f, volume);
        return AudioResult.Ok;
    }

    /// <summary>Snapshots: how far the snapshot is applied, 0 to 1.</summary>
    public float Intensity => Live?.Intensity ?? 0f;

    /// <summary>Seconds played since the sound began (loops keep counting).</summary>
    public float TimelinePosition => Live?.Elapsed ?? 0f;

    public bool Equals(EventInstance other) => ReferenceEquals(_s, other._s);
    public override bool Equals(object? obj) => obj is EventInstance o && Equals(o);
    public override int GetHashCode() => _s?.Id ?? 0;
    public static bool operator ==(EventInstance a, EventInstance b) => a.Equals(b);
    public static bool operator !=(EventInstance a, EventInstance b) => !a.Equals(b);
    public override string ToString() => IsValid ? $"{Path} ({PlaybackState})" : "invalid event instance";
}

/// <summary>The state behind an <see cref="EventInstance"/>; advanced once per frame by <see cref="AudioSystem"/>.</summary>
internal sealed class InstanceState
{
    static int _nextId;
    public readonly int Id = Interlocked.Increment(ref _nextId);
    public readonly EventDef Def;
    public readonly Dictionary<string, float> Params = new(StringComparer.Ordinal);
    public readonly BusState? Bus;
    public bool Alive = true, Released;
    public PlaybackState State;
    public float Elapsed, Delay, FadeLeft, Intensity;
    /// <summary>Started since the last audio update: that update begins the sound, time counts from the next.</summary>
    public bool Fresh;
    public Vector3 Position;
    public Transform? Attached;
    public bool Paused;
    public float Volume = 1f;
    public float ScheduleDelay, ScheduleLookahead;
    // backend voice, and a request to begin it again (a restart while it plays)
    public int Voice;
    public bool Restart;

    public InstanceState(EventDef def, BusState? bus)
    {
        Def = def;
        Bus = bus;
        foreach (var p in def.Params.Values) Params[p.Name] = p.Default;
    }

    public AudioResult Start()
    {
        Fresh = true;
        if (Def.IsSnapshot)
        {
            State = PlaybackState.Playing;
            if (Def.FadeIn <= 0f) Intensity = 1f;
        }
        else
        {
            Restart = Voice != 0;
            Elapsed = 0f;
            FadeLeft = 0f;
            Delay = ScheduleDelay / AudioSystem.OutputSampleRate;
            State = Delay > 0f ? PlaybackState.Starting : PlaybackState.Playing;
        }
        AudioSystem.RaiseStarted(this);
        return AudioResult.Ok;
    }

    public AudioResult Stop(AudioStopMode mode)
    {
        if (State == PlaybackState.Stopped) return AudioResult.Ok;
        if (mode == AudioStopMode.Immediate || State == PlaybackState.Starting || (!Def.IsSnapshot && Def.FadeOut <= 0f) || (Def.IsSnapshot && Intensity <= 0f))
        {
            State = PlaybackState.Stopped;
            Intensity = 0f;
            return AudioResult.Ok;
        }
        if (State != PlaybackState.Stopping)
        {
            State = PlaybackState.Stopping;
            FadeLeft = Def.FadeOut;
        }
        return AudioResult.Ok;
    }

    public AudioResult SetParameter(string name, float value)
    {
        if (!Def.Params.TryGetValue(name ?? "", out var p)) { AudioSystem.ReportMissingParameter(Def, name); return AudioResult.ParameterNotFound; }
        if (!float.IsFinite(value)) return AudioResult.InvalidParameter;
        value = Math.Clamp(value, p.Min, p.Max);
        Params[p.Name] = value;
        if (p.ReleaseAt is { } r && value >= r && State is PlaybackState.Playing or PlaybackState.Starting) Stop(AudioStopMode.AllowFadeOut);
        return AudioResult.Ok;
    }

    /// <summary>One frame of play: the scheduled delay, the end of a one-shot, fades and snapshot intensity.</summary>
    public void Advance(float dt)
    {
        if (Def.IsSnapshot)
        {
            if (State == PlaybackState.Playing && Intensity < 1f)
                Intensity = Def.FadeIn <= 0f ? 1f : MathF.Min(1f, Intensity + dt / Def.FadeIn);
            else if (State == PlaybackState.Stopping)
            {
                Intensity = Def.FadeOut <= 0f ? 0f : MathF.Max(0f, Intensity - dt / Def.FadeOut);
                if (Intensity <= 0f) State = PlaybackState.Stopped;
            }
            return;
        }
        if (Fresh) { Fresh = false; return; }
        switch (State)
        {
            case PlaybackState.Starting:
                Delay -= dt;
                if (Delay <= 0f)
                {
                    Elapsed = -Delay;
                    Delay = 0f;
                    State = PlaybackState.Playing;
                }
                break;
            case PlaybackState.Playing:
                Elapsed += dt;
                if (!Def.Loop && Elapsed >= Def.Length) State = PlaybackState.Stopped;
                break;
            case PlaybackState.Stopping:
                Elapsed += dt;
                FadeLeft -= dt;
                if (FadeLeft <= 0f || (!Def.Loop && Elapsed >= Def.Length)) State = PlaybackState.Stopped;
                break;
        }
    }

    /// <summary>Gain of the fade-out in progress (1 when not fading).</summary>
    public float FadeGain => State == PlaybackState.Stopping && Def.FadeOut > 0f ? Math.Clamp(FadeLeft / Def.FadeOut, 0f, 1f) : 1f;
}

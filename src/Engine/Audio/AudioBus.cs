namespace Mindpaw.Engine.Audio;

/// <summary>
/// A mixer bus, looked up by path ("Bus:/Master/SFXMaster"). Its parent is the path one level up. The volume
/// that reaches the speakers multiplies the bus's own volume with its parents' and with the running snapshots'
/// effect on it; pausing a bus pauses everything on it and on the buses below it. A default value is invalid.
/// </summary>
public readonly struct AudioBus : IEquatable<AudioBus>
{
    readonly BusState? _s;
    internal AudioBus(BusState s) { _s = s; }

    public bool IsValid => _s is not null && AudioSystem.IsCurrent(_s);
    public string Path => _s?.Path ?? "";
    public AudioBus Parent => _s?.Parent is { } p ? new AudioBus(p) : default;

    /// <summary>The bus's own volume as last set (a linear gain, 1 = full); 0 for an invalid bus.</summary>
    public float Volume => IsValid ? _s!.Volume : 0f;

    public AudioResult SetVolume(float volume)
    {
        if (!IsValid) return AudioResult.InvalidHandle;
        if (!float.IsFinite(volume)) return AudioResult.InvalidParameter;
        _s!.Volume = MathF.Max(0f, volume);
        return AudioResult.Ok;
    }

    /// <summary>The gain events on this bus get: own volume × parents' × snapshot effects.</summary>
    public float FinalVolume => IsValid ? _s!.FinalVolume() : 0f;

    public bool Paused => IsValid && _s!.Paused;
    /// <summary>Paused itself or through a parent.</summary>
    public bool EffectivelyPaused => IsValid && _s!.EffectivelyPaused;

    public AudioResult SetPaused(bool paused)
    {
        if (!IsValid) return AudioResult.InvalidHandle;
        _s!.Paused = paused;
        return AudioResult.Ok;
    }

    public bool Equals(AudioBus other) => ReferenceEquals(_s, other._s);
    public override bool Equals(object? obj) => obj is AudioBus o && Equals(o);
    public override int GetHashCode() => _s?.Path.GetHashCode(StringComparison.Ordinal) ?? 0;
    public override string ToString() => IsValid ? Path : "invalid bus";
}

internal sealed class BusState(string path, BusState? parent)
{
    public readonly string Path = path;
    public readonly BusState? Parent = parent;
    public float Volume = 1f;
    public bool Paused;

    public bool EffectivelyPaused => Paused || (Parent?.EffectivelyPaused ?? false);

    public float FinalVolume() => Volume * AudioSystem.SnapshotGain(Path) * (Parent?.FinalVolume() ?? 1f);
}

namespace Mindpaw.Engine.Audio;

/// <summary>An event or snapshot of a loaded bank, looked up by path. A default value is invalid.</summary>
public readonly struct EventDescription : IEquatable<EventDescription>
{
    readonly EventDef? _def;
    internal EventDescription(EventDef def) { _def = def; }
    internal EventDef? Def => _def;

    public bool IsValid => _def is not null && AudioSystem.IsLoaded(_def);
    public string Path => _def?.Path ?? "";
    public bool IsSnapshot => _def?.IsSnapshot ?? false;
    public bool Is3D => _def?.Is3D ?? false;
    /// <summary>Ends on its own (does not loop); snapshots are never one-shots.</summary>
    public bool IsOneShot => _def is { Loop: false, IsSnapshot: false };
    /// <summary>Seconds of one play; one pass for a loop.</summary>
    public float Length => _def?.Length ?? 0f;
    public string BusPath => _def?.Bus ?? "";
    public IReadOnlyCollection<string> ParameterNames => _def?.Params.Keys ?? (IReadOnlyCollection<string>)Array.Empty<string>();
    public bool HasParameter(string name) => _def?.Params.ContainsKey(name) ?? false;

    public AudioResult CreateInstance(out EventInstance instance)
    {
        instance = default;
        if (!IsValid) return AudioResult.InvalidHandle;
        instance = AudioSystem.NewInstance(_def!);
        return AudioResult.Ok;
    }

    /// <summary>Live instances of this event.</summary>
    public int InstanceCount => _def is null ? 0 : AudioSystem.CountInstances(_def);

    public bool Equals(EventDescription other) => ReferenceEquals(_def, other._def);
    public override bool Equals(object? obj) => obj is EventDescription o && Equals(o);
    public override int GetHashCode() => _def?.Path.GetHashCode(StringComparison.Ordinal) ?? 0;
    public override string ToString() => IsValid ? Path : "invalid event description";
}

using System.Diagnostics.CodeAnalysis;

namespace Mindpaw.Engine;

public enum FindObjectsInactive { Exclude, Include }

/// <summary>
/// Base of everything the engine owns: game objects, components and data assets.
/// A destroyed object compares equal to null (==, implicit bool, <see cref="IsAlive"/>); its fields stay readable.
/// </summary>
public abstract class EngineObject
{
    static int _nextId;
    internal bool _destroyed;
    internal bool _destroyQueued;
    string _name = "";

    protected EngineObject() { InstanceId = Interlocked.Increment(ref _nextId); }

    /// <summary>Unique for the life of the process, never reused.</summary>
    public int InstanceId { get; }
    public int GetInstanceID() => InstanceId;

    public virtual string name { get => _name; set => _name = value ?? ""; }

    public bool IsAlive => !_destroyed;

    /// <summary>Object flags; kept for the game's "don't save" style hints.</summary>
    public HideFlags hideFlags { get; set; }

    public static implicit operator bool(EngineObject? o) => o is not null && !o._destroyed;

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        bool aNull = a is null || a._destroyed, bNull = b is null || b._destroyed;
        if (aNull || bNull) return aNull && bNull;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);
    public override bool Equals(object? obj) => obj is EngineObject o ? this == o : obj is null && _destroyed;
    public override int GetHashCode() => InstanceId;
    public override string ToString() => $"{name} ({GetType().Name})";

    /// <summary>Destroys at the end of the frame, or after <paramref name="delay"/> seconds of scaled time.</summary>
    public static void Destroy(EngineObject? obj, float delay = 0f) => World.Destroy(obj, delay);
    public static void DestroyImmediate(EngineObject? obj) => World.DestroyImmediate(obj);

    /// <summary>Moves a root object into the persistent scene that survives single-mode loads.</summary>
    public static void DontDestroyOnLoad(EngineObject obj) => World.DontDestroyOnLoad(obj);

    public static T Instantiate<T>(T original) where T : EngineObject => Cloner.Instantiate(original, null, null, null, false);
    public static T Instantiate<T>(T original, Transform? parent, bool worldPositionStays = false) where T : EngineObject =>
        Cloner.Instantiate(original, null, null, parent, worldPositionStays);
    public static T Instantiate<T>(T original, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null) where T : EngineObject =>
        Cloner.Instantiate(original, position, rotation, parent, true);

    public static T? FindFirstObjectByType<T>(FindObjectsInactive inactive = FindObjectsInactive.Exclude) where T : class =>
        World.FindFirst<T>(inactive == FindObjectsInactive.Include);
    public static T? FindAnyObjectByType<T>(FindObjectsInactive inactive = FindObjectsInactive.Exclude) where T : class =>
        World.FindFirst<T>(inactive == FindObjectsInactive.Include);
    public static T[] FindObjectsByType<T>(FindObjectsInactive inactive = FindObjectsInactive.Exclude) where T : class =>
        World.FindAll<T>(inactive == FindObjectsInactive.Include).ToArray();
    public static EngineObject[] FindObjectsByType(Type type, FindObjectsInactive inactive = FindObjectsInactive.Exclude) =>
        World.FindAll(type, inactive == FindObjectsInactive.Include).ToArray();
}

[Flags]
public enum HideFlags { None = 0, HideInHierarchy = 1, DontSave = 2, NotEditable = 4 }

public static class EngineObjectExtensions
{
    /// <summary>Null when the object is null or destroyed, so ?. and ?? behave as expected.</summary>
    public static T? OrNull<T>(this T? o) where T : EngineObject => o is not null && o.IsAlive ? o : null;

    /// <summary>True when the object exists and is not destroyed; the compiler then knows it is not null (<c>if (x.Alive()) x.Foo()</c>).</summary>
    public static bool Alive([NotNullWhen(true)] this EngineObject? o) => o is not null && !o._destroyed;
}

namespace Mindpaw.Engine;

/// <summary>
/// The one live component of type <typeparamref name="T"/>: the one kept by <see cref="Set"/> (usually in Awake),
/// else the first found in the loaded scenes, which is kept from then on. It is let go once its OnDestroy has run
/// and when the engine resets, so a destroyed component is never handed out; with none in the scenes it is null.
/// A search that found nothing is not repeated until a component is made or switched on (a scene load, an added
/// component, an object or behaviour switched on), so asking every frame for one that is absent costs nothing.
/// </summary>
public static class Singleton<T> where T : Component
{
    static T? _kept;
    // World.ComponentsVersion when a search found nothing, for each search kind (-1: none remembered)
    static int _missActive = -1, _missAny = -1;
    static readonly Action<Component> Gone = c => { if (ReferenceEquals(_kept, c)) _kept = null; };

    static Singleton() => EngineSystems.OnReset("singleton " + typeof(T).FullName, () => { _kept = null; _missActive = _missAny = -1; });

    /// <summary>The kept component, else the first enabled one on an active object.</summary>
    public static T? Instance => Find(FindObjectsInactive.Exclude);

    /// <summary>The kept component, else the first one found (with <paramref name="inactive"/> Include, on inactive objects too).</summary>
    public static T? Find(FindObjectsInactive inactive)
    {
        if (_kept is { _destroyed: false } kept) return kept;
        _kept = null;
        bool any = inactive == FindObjectsInactive.Include;
        int version = World.ComponentsVersion;
        // nothing on inactive objects either means nothing on active ones
        if (_missAny == version || (!any && _missActive == version)) return null;
        var found = World.FindFirst<T>(any);
        if (found is not null) Keep(found);
        else if (any) _missAny = version;
        else _missActive = version;
        return found;
    }

    /// <summary>Keeps <paramref name="component"/>; the last one set wins.</summary>
    public static void Set(T component) => Keep(component);

    /// <summary>Keeps <paramref name="component"/> unless a live one is kept already; the first one set wins.</summary>
    public static void SetIfNone(T component)
    {
        if (_kept is not { _destroyed: false }) Keep(component);
    }

    /// <summary>True while <paramref name="component"/> is the one kept (also inside its own OnDestroy).</summary>
    public static bool Holds(T component) => ReferenceEquals(_kept, component);

    /// <summary>Lets go of <paramref name="component"/> when it is the one kept.</summary>
    public static void Forget(T component) => Gone(component);

    static void Keep(T component)
    {
        ArgumentNullException.ThrowIfNull(component);
        component._onGone -= Gone;
        component._onGone += Gone;
        _kept = component;
    }
}

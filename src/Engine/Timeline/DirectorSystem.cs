/*
 * Keeps the list of directors and ticks each one that is enabled and not driven by another live
 * director.
 */
namespace Mindpaw.Engine.Timeline;

/// <summary>Advances every switched-on director once per frame, in the order they were switched on.</summary>
internal static class DirectorSystem
{
    static readonly List<PlayableDirector> _directors = new();
    static PlayableDirector[] _pass = [];
    static bool _dirty;

    public static void Add(PlayableDirector d) { _directors.Add(d); _dirty = true; }
    public static void Remove(PlayableDirector d) { _dirty |= _directors.Remove(d); }

    public static void Reset()
    {
        _directors.Clear();
        _pass = [];
        _dirty = false;
    }

    public static void Update()
    {
        if (_dirty)
        {
            // Update loops over a copy, so directors may be added or removed during a tick; the
            // change to the list counts from the next Update.
            _pass = _directors.ToArray();
            _dirty = false;
        }
        foreach (var d in _pass)
        {
            if (!d.isActiveAndEnabled || d._driver is { IsAlive: true }) continue;
            float dt = d.timeUpdateMode == DirectorUpdateMode.UnscaledGameTime ? Time.unscaledDeltaTime : Time.deltaTime;
            // One director's exception is reported without stopping the others.
            try { d.Tick(dt); }
            catch (Exception e) { World.Fault(e, $"director on {d.name}"); }
        }
    }
}

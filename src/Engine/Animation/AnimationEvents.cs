namespace Mindpaw.Engine;

/// <summary>Fires a clip's events for a stretch of playback, once per pass over each event.</summary>
internal static class AnimationEvents
{
    const int MaxPasses = 64;

    /// <summary>
    /// Fires the events met while playback went from <paramref name="from"/> to <paramref name="to"/> seconds
    /// (elapsed, before wrapping). <paramref name="includeStart"/> also fires events at exactly <paramref name="from"/>
    /// (the first evaluation of a fresh playback).
    /// </summary>
    public static void Fire(AnimationClip clip, WrapMode wrap, double from, double to, bool includeStart, GameObject target, HashSet<string> warned)
    {
        var events = clip.events;
        if (events.Count == 0 || to < from || (to == from && !includeStart)) return;
        double len = clip.length;
        bool repeating = wrap is WrapMode.Loop or WrapMode.PingPong && len > 0;
        if (!repeating)
        {
            foreach (var e in events.ToArray())
                if (Within(e.time, from, to, includeStart)) Send(e, target, warned);
            return;
        }
        long first = (long)Math.Floor(from / len), last = (long)Math.Floor(to / len);
        if (last - first > MaxPasses) first = last - MaxPasses;
        for (long pass = first; pass <= last; pass++)
        {
            bool backwards = wrap == WrapMode.PingPong && (pass & 1) == 1;
            foreach (var e in events.ToArray())
            {
                double at = pass * len + (backwards ? len - e.time : e.time);
                if (Within(at, from, to, includeStart)) Send(e, target, warned);
            }
        }
    }

    static bool Within(double at, double from, double to, bool includeStart) => (at > from || (includeStart && at == from)) && at <= to;

    static void Send(AnimationEvent e, GameObject target, HashSet<string> warned)
    {
        if (target._destroyed) return;
        bool any = false;
        foreach (var c in target._components.ToArray())
        {
            if (c is not ScriptBehaviour sb || c._destroyed) continue;
            try { any |= MessageDispatch.TryCall(sb, e.functionName, e.parameter); }
            catch (Exception ex) { World.Fault(ex, $"animation event {e.functionName} on {target.name}"); any = true; }
        }
        if (!any && warned.Add(e.functionName))
            Log.Warning($"Animation event '{e.functionName}' on '{target.name}' has no receiver");
    }
}

namespace Mindpaw.Engine.UI;

/// <summary>Sends a UI event to the enabled components of an object (or of its nearest ancestor that handles it).</summary>
public static class ExecuteEvents
{
    /// <summary>Calls every enabled handler on <paramref name="target"/>; false when it has none. A handler's exception is logged.</summary>
    public static bool Execute<T>(GameObject? target, Action<T> call) where T : class, IEventSystemHandler
    {
        if (target is null || !target.IsAlive || !target.activeInHierarchy) return false;
        var handlers = new List<T>();
        foreach (var c in target._components)
            if (c is T h && IsLive(c)) handlers.Add(h);
        foreach (var h in handlers)
        {
            if (h is Component c && !IsLive(c)) continue;
            try { call(h); }
            catch (Exception e) { World.Fault(e, $"{h.GetType().Name}.{typeof(T).Name} on {target.name}"); }
        }
        return handlers.Count > 0;
    }

    /// <summary>The object itself or its nearest ancestor with a handler of <typeparamref name="T"/>.</summary>
    public static GameObject? GetEventHandler<T>(GameObject? root) where T : class, IEventSystemHandler
    {
        for (var t = root?.transform; t is not null; t = t.parent)
            if (CanHandle<T>(t.gameObject)) return t.gameObject;
        return null;
    }

    /// <summary>Sends to the nearest handler at or above <paramref name="root"/>; returns the object that took it.</summary>
    public static GameObject? ExecuteHierarchy<T>(GameObject? root, Action<T> call) where T : class, IEventSystemHandler
    {
        var go = GetEventHandler<T>(root);
        return go is not null && Execute(go, call) ? go : null;
    }

    public static bool CanHandle<T>(GameObject? go) where T : class, IEventSystemHandler
    {
        if (go is null || !go.IsAlive || !go.activeInHierarchy) return false;
        foreach (var c in go._components)
            if (c is T && IsLive(c)) return true;
        return false;
    }

    static bool IsLive(Component c) => !c._destroyed && (c is not Behaviour b || b.isActiveAndEnabled);
}

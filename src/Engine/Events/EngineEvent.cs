using System.Reflection;

namespace Mindpaw.Engine;

/// <summary>A listener stored with the event in a scene or asset file: a target object, a method name and an optional fixed argument.</summary>
[Serializable]
public sealed class PersistentCall
{
    public EngineObject? target;
    public string method = "";
    /// <summary>Fixed argument (bool, number, string or object reference); null means none, or the event's own argument.</summary>
    public object? arg;
    /// <summary>When true the event's own argument is passed (events with one argument).</summary>
    public bool dynamic;

    [NonSerialized] internal MethodInfo? _resolved;
    [NonSerialized] internal bool _failed;

    internal PersistentCall Clone(Func<EngineObject?, EngineObject?> remap) =>
        new() { target = remap(target), method = method, arg = arg is EngineObject eo ? remap(eo) : arg, dynamic = dynamic };
}

/// <summary>Shared listener bookkeeping of the serialisable events.</summary>
public abstract class EngineEventBase
{
    [Serialized] internal List<PersistentCall> _persistent = new();

    public int GetPersistentEventCount() => _persistent.Count;
    public EngineObject? GetPersistentTarget(int index) => _persistent[index].target;
    public string GetPersistentMethodName(int index) => _persistent[index].method;

    /// <summary>Adds a persistent listener from code (the loader and tools use this).</summary>
    public void AddPersistentListener(EngineObject target, string method, object? arg = null, bool dynamic = false) =>
        _persistent.Add(new PersistentCall { target = target, method = method, arg = arg, dynamic = dynamic });

    internal IReadOnlyList<PersistentCall> PersistentCalls => _persistent;

    /// <summary>Lets an event's listeners be remapped when a template is instanced.</summary>
    internal void CopyPersistentFrom(EngineEventBase other, Func<EngineObject?, EngineObject?> remap)
    {
        _persistent = other._persistent.Select(p => p.Clone(remap)).ToList();
    }

    internal static bool IsDead(Delegate d) => d.Target is EngineObject eo && eo._destroyed;

    internal void InvokePersistent(object? eventArg, bool hasEventArg)
    {
        foreach (var call in _persistent.ToArray())
        {
            if (call.target is null || call.target._destroyed || call._failed) continue;
            var m = call._resolved ??= Resolve(call);
            if (m is null) { call._failed = true; continue; }
            object?[] args;
            var ps = m.GetParameters();
            if (ps.Length == 0) args = [];
            else
            {
                object? value = call.dynamic && hasEventArg ? eventArg : call.arg;
                if (!MessageDispatch.TryConvert(value, ps[0].ParameterType, out var converted))
                {
                    Log.Warning($"Event listener {call.target.GetType().Name}.{call.method}: argument {value} does not fit {ps[0].ParameterType.Name}");
                    continue;
                }
                args = [converted];
            }
            try { m.Invoke(call.target, args); }
            catch (TargetInvocationException e) { World.Fault(e.InnerException ?? e, $"event listener {call.target.GetType().Name}.{call.method}"); }
        }
    }

    static MethodInfo? Resolve(PersistentCall call)
    {
        var t = call.target!.GetType();
        var methods = MessageDispatch.Methods(t, call.method);
        if (methods.Length == 0)
        {
            // a property setter written as "set_name" or just the property name
            var prop = t.GetProperty(call.method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
            if (prop?.SetMethod is { } setter) return setter;
            Log.Warning($"Event listener: {t.Name} has no method {call.method}");
            return null;
        }
        var want = call.arg is null ? 0 : 1;
        return methods.FirstOrDefault(m => m.GetParameters().Length == want) ?? methods.FirstOrDefault(m => m.GetParameters().Length == (call.dynamic ? 1 : 0)) ?? methods[0];
    }
}

/// <summary>Serialisable event with no argument: persistent listeners first, then runtime listeners, in order.</summary>
public class EngineEvent : EngineEventBase
{
    sealed class Entry(Action a) { public readonly Action Action = a; public bool Removed; }
    readonly List<Entry> _runtime = new();

    public void AddListener(Action listener) => _runtime.Add(new Entry(listener));

    public void RemoveListener(Action listener)
    {
        for (int i = _runtime.Count - 1; i >= 0; i--)
            if (_runtime[i].Action == listener) { _runtime[i].Removed = true; _runtime.RemoveAt(i); return; }
    }

    /// <summary>Removes every runtime listener; persistent ones stay.</summary>
    public void RemoveAllListeners()
    {
        foreach (var e in _runtime) e.Removed = true;
        _runtime.Clear();
    }

    public int RuntimeListenerCount => _runtime.Count;

    public void Invoke()
    {
        InvokePersistent(null, false);
        if (_runtime.Count == 0) return;
        foreach (var e in _runtime.ToArray())
        {
            if (e.Removed || IsDead(e.Action)) continue;
            try { e.Action(); }
            catch (Exception ex) { World.Fault(ex, "event listener"); }
        }
    }
}

/// <summary>Serialisable event with one argument.</summary>
public class EngineEvent<T> : EngineEventBase
{
    sealed class Entry(Action<T> a) { public readonly Action<T> Action = a; public bool Removed; }
    readonly List<Entry> _runtime = new();

    public void AddListener(Action<T> listener) => _runtime.Add(new Entry(listener));

    public void RemoveListener(Action<T> listener)
    {
        for (int i = _runtime.Count - 1; i >= 0; i--)
            if (_runtime[i].Action == listener) { _runtime[i].Removed = true; _runtime.RemoveAt(i); return; }
    }

    public void RemoveAllListeners()
    {
        foreach (var e in _runtime) e.Removed = true;
        _runtime.Clear();
    }

    public int RuntimeListenerCount => _runtime.Count;

    public void Invoke(T value)
    {
        InvokePersistent(value, true);
        if (_runtime.Count == 0) return;
        foreach (var e in _runtime.ToArray())
        {
            if (e.Removed || IsDead(e.Action)) continue;
            try { e.Action(value); }
            catch (Exception ex) { World.Fault(ex, "event listener"); }
        }
    }
}

using System.Collections;

namespace Mindpaw.Engine;

/// <summary>
/// Base of game scripts. Callbacks: Awake and OnEnable when an active object is created or activated,
/// Start before the first Update, FixedUpdate each fixed step, Update and LateUpdate each frame,
/// OnDisable, OnDestroy, trigger and collision contacts, application pause and quit.
/// </summary>
public abstract class ScriptBehaviour : Behaviour
{
    internal bool _started;
    internal bool _startQueued;
    internal readonly int[] _slots = [-1, -1, -1];
    internal List<RoutineHandle>? _ownedRoutines;
    internal readonly CallbackMask _mask;

    protected ScriptBehaviour() { _mask = CallbackMask.For(GetType()); }

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void FixedUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected virtual void OnApplicationPause(bool paused) { }
    protected virtual void OnApplicationFocus(bool focused) { }
    protected virtual void OnApplicationQuit() { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerStay(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    protected internal virtual void OnCollisionEnter(Collision collision) { }
    protected internal virtual void OnCollisionStay(Collision collision) { }
    protected internal virtual void OnCollisionExit(Collision collision) { }

    internal void CallAwake() => Awake();
    internal void CallOnEnable() => OnEnable();
    internal void CallStart() => Start();
    internal void CallUpdate() => Update();
    internal void CallLateUpdate() => LateUpdate();
    internal void CallFixedUpdate() => FixedUpdate();
    internal void CallOnDisable() => OnDisable();
    internal void CallOnDestroy() => OnDestroy();
    internal void CallPause(bool p) => OnApplicationPause(p);
    internal void CallFocus(bool f) => OnApplicationFocus(f);
    internal void CallQuit() => OnApplicationQuit();

    /// <summary>Runs a routine owned by this component: untagged, stopped when the object is switched off or the component destroyed.</summary>
    public RoutineHandle StartRoutine(IEnumerator routine)
    {
        if (_destroyed || _gameObject is null || !_gameObject._activeInHierarchy)
        {
            Log.Warning($"Routine on {name} ({GetType().Name}) could not start: the object is inactive");
            return default;
        }
        (_ownedRoutines ??= new()).RemoveAll(h => !h.IsRunning);
        var h = Routines.RunOwned(routine, this);
        if (h.IsRunning) _ownedRoutines.Add(h);
        return h;
    }

    public void StopRoutine(RoutineHandle handle)
    {
        if (_ownedRoutines is null) return;
        if (_ownedRoutines.Remove(handle)) Routines.Kill(handle);
    }

    public void StopAllRoutines()
    {
        if (_ownedRoutines is null) return;
        var list = _ownedRoutines.ToArray();
        _ownedRoutines.Clear();
        foreach (var h in list) Routines.Kill(h);
    }

    /// <summary>Calls a method of this script by name after a delay (scaled time).</summary>
    public void Invoke(string methodName, float delay)
    {
        StartRoutine(InvokeRoutine(methodName, delay));
    }

    IEnumerator InvokeRoutine(string methodName, float delay)
    {
        yield return Wait.Seconds(delay);
        if (!MessageDispatch.TryCall(this, methodName, null)) Log.Warning($"Invoke: {GetType().Name} has no method {methodName}");
    }
}

/// <summary>Which frame callbacks a script type overrides, so the frame loop only calls those.</summary>
internal sealed class CallbackMask
{
    public bool Update, LateUpdate, FixedUpdate;
    static readonly Dictionary<Type, CallbackMask> _cache = new();

    public static CallbackMask For(Type t)
    {
        lock (_cache)
        {
            if (_cache.TryGetValue(t, out var m)) return m;
            m = new CallbackMask
            {
                Update = Overrides(t, "Update"),
                LateUpdate = Overrides(t, "LateUpdate"),
                FixedUpdate = Overrides(t, "FixedUpdate"),
            };
            _cache[t] = m;
            return m;
        }
    }

    static bool Overrides(Type t, string name)
    {
        var mi = t.GetMethod(name, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public, Type.EmptyTypes);
        return mi is not null && mi.GetBaseDefinition().DeclaringType == typeof(ScriptBehaviour) && mi.DeclaringType != typeof(ScriptBehaviour);
    }
}

/*
 * Keeps the loaded scenes and drives scripts through waking, enabling, starting, frame calls and
 * destruction. RefreshActive recomputes the active flags of a subtree, then RefreshComponent
 * brings the components of each changed object in line, putting enabled scripts into the three
 * CallLists and the start queue. A CallList pass skips scripts that have not started, so RunStarts
 * has to run before a new script gets its first Update. Destroy only queues:
 * QueueDueDelayedDestroys moves timed requests whose time has come into that queue, and
 * FlushDestroyQueue carries them out. Script callbacks go through Guard, so one that throws is
 * recorded in Faults and the loop around it goes on. The state is static and used without locks.
 */
namespace Mindpaw.Engine;

/// <summary>The loaded scenes and the object lifecycle: activation, frame lists, starts and destroys.</summary>
internal static class World
{
    internal static readonly List<Scene> Loaded = new();
    internal static Scene? Persistent;
    internal static Scene? Active;
    internal static bool TransformsChanged;
    /// <summary>Bumped on every pose change of any transform (never reset), so caches can tell whether anything moved.</summary>
    internal static int TransformVersion;
    /// <summary>Bumped whenever a component is made or switched on: a search that found nothing may find something now.</summary>
    internal static int ComponentsVersion;
    /// <summary>Bumped whenever a transform changes parent.</summary>
    internal static int HierarchyVersion;

    /// <summary>
    /// The number is the list's index into each script's _slots array, so the three must stay
    /// different.
    /// </summary>
    static readonly CallList _update = new(0), _late = new(1), _fixed = new(2);
    /// <summary>
    /// Scripts that were switched on but have not had Start; _startQueued on the script keeps it
    /// from being added twice.
    /// </summary>
    static readonly List<ScriptBehaviour> _startQueue = new();
    static readonly List<EngineObject> _destroyQueue = new();
    /// <summary>
    /// The time is absolute, on the Time.timeAsDouble clock, not a remaining delay.
    /// </summary>
    static readonly List<(EngineObject obj, double at)> _delayed = new();

    /// <summary>Exceptions thrown by callbacks and routines this run (they are logged, never rethrown).</summary>
    internal static readonly List<Exception> Faults = new();

    /// <summary>
    /// Drops everything without running OnDisable or OnDestroy: objects are only flagged as dead.
    /// It ends with one empty loaded scene as the active one, so Active is not null afterwards. The
    /// version counters carry on, so caches that compare them stay valid.
    /// </summary>
    internal static void Reset()
    {
        _update.Clear(); _late.Clear(); _fixed.Clear();
        _startQueue.Clear(); _destroyQueue.Clear(); _delayed.Clear();
        Faults.Clear();
        foreach (var s in Loaded) MarkSceneDead(s);
        if (Persistent is not null) MarkSceneDead(Persistent);
        Loaded.Clear();
        Persistent = null;
        var untitled = new Scene("Untitled", "", -1) { isLoaded = true };
        Loaded.Add(untitled);
        Active = untitled;
    }

    static void MarkSceneDead(Scene s)
    {
        foreach (var root in s._roots.ToArray()) MarkDestroyedTree(root);
        s._roots.Clear();
        s.isLoaded = false;
    }

    /// <summary>
    /// Sets the flags directly instead of going through SwitchOff, which is what keeps callbacks
    /// from running. The scripts are not taken out of the frame lists here; Reset has cleared those
    /// before.
    /// </summary>
    static void MarkDestroyedTree(GameObject go)
    {
        go._destroyed = true;
        go._activeInHierarchy = false;
        foreach (var c in go._components) { c._destroyed = true; c._isOn = false; }
        foreach (var ch in go.transform._children) MarkDestroyedTree(ch.gameObject);
    }

    internal static Scene ActiveSceneForNewObjects()
    {
        // The fallback is a full Reset, so it also empties the queues and lets go of the
        // persistent scene.
        if (Active is null || !Active.isLoaded) Reset();
        return Active!;
    }

    /// <summary>
    /// Evaluated lazily over the live list, so a caller that may load or unload scenes while
    /// looping has to copy the result first, as AllObjects does. The persistent scene comes last.
    /// </summary>
    internal static IEnumerable<Scene> AllLoadedScenes()
    {
        foreach (var s in Loaded) if (s.isLoaded) yield return s;
        if (Persistent is not null) yield return Persistent;
    }

    internal static void Fault(Exception e, string where)
    {
        Faults.Add(e);
        Log.Exception(e, where);
    }

    /// <summary>Runs one callback of <paramref name="target"/>; what it throws becomes a fault named "Type.callback[ on object]".</summary>
    internal static void Guard<T>(T target, Action<T> call, string callback, EngineObject? on = null) where T : EngineObject
    {
        try { call(target); }
        catch (Exception e) { Fault(e, on is null ? $"{target.GetType().Name}.{callback}" : $"{target.GetType().Name}.{callback} on {on.name}"); }
    }

    // ---- activation -------------------------------------------------------------------------

    internal static void RefreshActive(GameObject go)
    {
        // Two phases: the flags of the whole subtree settle before the first callback runs, so an
        // Awake on the parent already sees its children with their final active state.
        var changed = new List<GameObject>();
        UpdateFlags(go, changed);
        foreach (var g in changed)
        {
            // A callback of an object earlier in the list may have destroyed this one.
            if (g._destroyed) continue;
            // Iterates over a copy because Awake or OnEnable may add or remove components.
            foreach (var c in g._components.ToArray()) RefreshComponent(c);
            // Routines stop when the object goes inactive. Switching off just the component,
            // through SwitchOff, does not stop them.
            if (!g._activeInHierarchy)
                foreach (var c in g._components)
                    if (c is ScriptBehaviour sb) sb.StopAllRoutines();
        }
    }

    /// <summary>
    /// Goes parent first, because each child reads the flag its parent has just been given.
    /// </summary>
    static void UpdateFlags(GameObject go, List<GameObject> changed)
    {
        // A root has no parent to hold it back, so it counts as having an active one.
        bool parentActive = go.transform._parent?.gameObject._activeInHierarchy ?? true;
        bool now = go._activeSelf && parentActive && !go._destroyed && !go._isTemplate && !go._suspended && go._scene is not null;
        // The second condition catches a component added to an object that is already active: the
        // flag stays true, but the object must still be listed so that the newcomer gets its
        // Awake.
        if (now != go._activeInHierarchy || (now && go._components.Any(c => !c._awoken)))
        {
            go._activeInHierarchy = now;
            changed.Add(go);
        }
        foreach (var child in go.transform._children) UpdateFlags(child.gameObject, changed);
    }

    /// <summary>
    /// Compares what the component wants with what it is and runs just the callbacks for the
    /// difference, so calling it again with nothing changed does nothing. Awake depends on the
    /// object being active and is run before WantsOn is looked at, so a component that stays off
    /// can still be awoken.
    /// </summary>
    internal static void RefreshComponent(Component c)
    {
        var go = c._gameObject;
        if (c._destroyed || go is null || go._suspended || go._isTemplate) return;
        if (go._activeInHierarchy && !c._awoken)
        {
            // Set before the call, so a refresh triggered from inside Awake does not wake the
            // component a second time.
            c._awoken = true;
            Guard(c, static c => c.EngineAwake(), "Awake", go);
            if (c is ScriptBehaviour sb0) Guard(sb0, static sb => sb.CallAwake(), "Awake", go);
            // Awake may have destroyed its own component, which must then not be enabled.
            if (c._destroyed) return;
        }
        bool want = c.WantsOn && c._awoken;
        if (want && !c._isOn)
        {
            c._isOn = true;
            ComponentsVersion++;
            Guard(c, static c => c.EngineEnable(), "OnEnable", go);
            if (c is ScriptBehaviour sb)
            {
                // Registered before OnEnable runs, so a script that switches itself off in
                // OnEnable is taken out of the lists again by SwitchOff.
                Register(sb);
                Guard(sb, static sb => sb.CallOnEnable(), "OnEnable", go);
            }
        }
        else if (!want && c._isOn) SwitchOff(c, go);
    }

    /// <summary>Turns an enabled component off: out of the frame lists, then OnDisable.</summary>
    static void SwitchOff(Component c, EngineObject? on)
    {
        // Cleared first, so a frame pass under way skips the script and a nested refresh does not
        // send OnDisable twice. The order mirrors enabling: the script's callback comes first
        // here, the engine part last.
        c._isOn = false;
        if (c is ScriptBehaviour sb)
        {
            Unregister(sb);
            Guard(sb, static sb => sb.CallOnDisable(), "OnDisable", on);
        }
        Guard(c, static c => c.EngineDisable(), "OnDisable", on);
    }

    /// <summary>Tells a component it is going: its routines stop, then OnDestroy when it ever woke.</summary>
    static void SendDestroy(Component c, EngineObject? on)
    {
        if (c is ScriptBehaviour sb) sb.StopAllRoutines();
        if (c._awoken)
        {
            if (c is ScriptBehaviour sb2) Guard(sb2, static sb => sb.CallOnDestroy(), "OnDestroy", on);
            Guard(c, static c => c.EngineDestroy(), "OnDestroy", on);
        }
        // a singleton keeping it lets go before the rest of the tree hears OnDestroy
        if (c._onGone is { } gone) { c._onGone = null; gone(c); }
    }

    static void Register(ScriptBehaviour sb)
    {
        if (sb._mask.Update) _update.Add(sb);
        if (sb._mask.LateUpdate) _late.Add(sb);
        if (sb._mask.FixedUpdate) _fixed.Add(sb);
        // A script that has already started is not queued again when it is re-enabled, so Start
        // runs once in its life.
        if (!sb._started && !sb._startQueued) { sb._startQueued = true; _startQueue.Add(sb); }
    }

    static void Unregister(ScriptBehaviour sb)
    {
        // The mask need not be checked: Remove does nothing for a list the script is not in.
        _update.Remove(sb);
        _late.Remove(sb);
        _fixed.Remove(sb);
    }

    // ---- frame ------------------------------------------------------------------------------

    internal static void RunStarts()
    {
        // A Start may enable more scripts, and these are started in a further round of the same
        // call. The limit of 64 rounds keeps an endless chain from hanging the frame; what is left
        // stays queued for the next call.
        int guard = 0;
        while (_startQueue.Count > 0 && guard++ < 64)
        {
            var batch = _startQueue.ToArray();
            _startQueue.Clear();
            foreach (var sb in batch)
            {
                // Cleared before the checks, so a script that was switched off while waiting can
                // be queued again by Register when it comes back on.
                sb._startQueued = false;
                if (sb._started || !sb._isOn || sb._destroyed) continue;
                sb._started = true;
                Guard(sb, static sb => sb.CallStart(), "Start", sb);
            }
        }
    }

    internal static void RunUpdate() => _update.Run(static sb => sb.CallUpdate(), "Update");
    internal static void RunLateUpdate() => _late.Run(static sb => sb.CallLateUpdate(), "LateUpdate");
    internal static void RunFixedUpdate() => _fixed.Run(static sb => sb.CallFixedUpdate(), "FixedUpdate");

    internal static int UpdateCount => _update.LiveCount;

    /// <summary>Calls a callback on every live script of the loaded scenes (pause, focus, quit).</summary>
    internal static void Broadcast(Action<ScriptBehaviour> call, string what)
    {
        // The scripts are gathered before the first call, so those created by a callback are not
        // called, and those destroyed by one are caught by the check below.
        foreach (var sb in FindAll<ScriptBehaviour>(false).ToArray())
        {
            if (sb._destroyed) continue;
            Guard(sb, call, what, sb);
        }
    }

    // ---- destroy ----------------------------------------------------------------------------

    internal static void Destroy(EngineObject? obj, float delay)
    {
        if (obj is null || obj._destroyed) return;
        if (obj is Transform) { Log.Error("Destroying a transform is not allowed; destroy its game object"); return; }
        // Not marked as queued, so an earlier plain Destroy still works; the late entry then finds
        // _destroyed set and is ignored. A zero or negative delay falls through to the queue.
        if (delay > 0f) { _delayed.Add((obj, Time.timeAsDouble + delay)); return; }
        if (obj._destroyQueued) return;
        obj._destroyQueued = true;
        _destroyQueue.Add(obj);
    }

    internal static void DestroyImmediate(EngineObject? obj)
    {
        if (obj is null || obj._destroyed) return;
        if (obj is Transform) { Log.Error("Destroying a transform is not allowed; destroy its game object"); return; }
        // Callbacks run before this returns. If the object is also waiting in the queue,
        // DestroyNow skips it later.
        DestroyNow(obj);
    }

    internal static void QueueDueDelayedDestroys()
    {
        if (_delayed.Count == 0) return;
        double now = Time.timeAsDouble;
        for (int i = 0; i < _delayed.Count; i++)
        {
            // With Destroy(obj, 2f) called at time 10 the entry holds 12: it stays at 11.9 and is
            // queued at 12.0.
            if (_delayed[i].at > now) continue;
            Destroy(_delayed[i].obj, 0f);
            // Removing shifts the next entry into this index, so the index steps back to avoid
            // skipping it.
            _delayed.RemoveAt(i--);
        }
    }

    internal static void FlushDestroyQueue()
    {
        // OnDestroy may queue further objects, which go in the next round. After 16 rounds the
        // rest waits for the next call.
        int guard = 0;
        while (_destroyQueue.Count > 0 && guard++ < 16)
        {
            var batch = _destroyQueue.ToArray();
            _destroyQueue.Clear();
            foreach (var o in batch) DestroyNow(o);
        }
    }

    static void DestroyNow(EngineObject obj)
    {
        if (obj._destroyed) return;
        switch (obj)
        {
            case GameObject go: DestroyGameObject(go); break;
            case Component c: DestroyComponent(c); break;
            default:
                obj._destroyed = true;
                if (obj is DataAsset da) Guard(da, static da => da.CallOnDestroy(), "OnDestroy");
                break;
        }
    }

    static void DestroyGameObject(GameObject go)
    {
        // The tree is listed up front, parents before children, so callbacks that reparent or
        // create objects do not disturb the loops below. Templates and suspended trees skip the
        // callbacks and are just unlinked and flagged.
        var all = new List<GameObject>();
        Collect(go, all);
        bool live = !go._isTemplate && !go._suspended;
        if (live)
        {
            // switch everything off first, then tell each awoken component it is going
            foreach (var g in all) g._activeInHierarchy = false;
            // The active flags are already false here, so RefreshComponent cannot wake a component
            // that never had its Awake.
            foreach (var g in all)
                foreach (var c in g._components.ToArray()) RefreshComponent(c);
            foreach (var g in all)
                foreach (var c in g._components.ToArray()) SendDestroy(c, g);
        }
        var t = go.transform;
        // Only the top of the tree is unlinked; the links inside it are left as they were.
        if (t._parent is not null) t._parent._children.Remove(t);
        else go._scene?.RemoveRoot(go);
        // Flagged last, so the callbacks above still ran with _destroyed false on these objects.
        foreach (var g in all)
        {
            g._destroyed = true;
            foreach (var c in g._components) c._destroyed = true;
        }
    }

    static void Collect(GameObject go, List<GameObject> into)
    {
        into.Add(go);
        foreach (var c in go.transform._children) Collect(c.gameObject, into);
    }

    static void DestroyComponent(Component c)
    {
        var go = c._gameObject;
        if (go is not null && !go._isTemplate && !go._suspended)
        {
            // Passing null for the object leaves its name out of a fault, giving just
            // "Type.callback".
            if (c._isOn) SwitchOff(c, null);
            SendDestroy(c, null);
        }
        c._destroyed = true;
        go?._components.Remove(c);
    }

    // ---- scenes -----------------------------------------------------------------------------

    internal static void DontDestroyOnLoad(EngineObject obj)
    {
        // Takes a game object or a component; anything else gives null and is ignored.
        var go = obj as GameObject ?? (obj as Component)?._gameObject;
        if (go is null || go._destroyed) return;
        if (go.transform._parent is not null)
        {
            Log.Warning($"DontDestroyOnLoad only works for root objects ({go.name}); moving its root");
            go = go.transform.root.gameObject;
        }
        // Created on first use and held outside Loaded, which is why the searches add it
        // separately.
        Persistent ??= new Scene("DontDestroyOnLoad", "", -1) { isLoaded = true };
        if (go._scene == Persistent) return;
        // Must come before SetScene, while _scene still points to the scene being left.
        go._scene?.RemoveRoot(go);
        Persistent.AddRoot(go);
        SetScene(go, Persistent);
    }

    /// <summary>
    /// Changes just the scene field through the tree; the root lists of both scenes are not touched
    /// here.
    /// </summary>
    internal static void MoveToScene(GameObject go, Scene? scene) => SetScene(go, scene);

    static void SetScene(GameObject go, Scene? scene)
    {
        go._scene = scene;
        foreach (var c in go.transform._children) SetScene(c.gameObject, scene);
    }

    /// <summary>
    /// Sets the flag without refreshing; UpdateFlags treats a template as inactive the next time it
    /// visits the tree.
    /// </summary>
    internal static void SetTemplateFlag(GameObject go, bool template)
    {
        go._isTemplate = template;
        foreach (var c in go.transform._children) SetTemplateFlag(c.gameObject, template);
    }

    /// <summary>Destroys every object of a scene now (callbacks run) and marks it unloaded.</summary>
    internal static void UnloadSceneObjects(Scene s)
    {
        // Iterates over a copy because destroying a root takes it out of the scene's list.
        foreach (var root in s._roots.ToArray()) DestroyNow(root);
        s._roots.Clear();
        s.isLoaded = false;
        Loaded.Remove(s);
        // May leave Active null when no loaded scene remains; ActiveSceneForNewObjects then makes
        // a new one.
        if (Active == s) Active = Loaded.FirstOrDefault(x => x.isLoaded);
    }

    // ---- finding ----------------------------------------------------------------------------

    internal static IEnumerable<GameObject> AllObjects(bool includeInactive)
    {
        // Scenes, roots and children are copied as they are reached, so the consumer may create or
        // destroy objects between items.
        foreach (var s in AllLoadedScenes().ToArray())
            foreach (var root in s._roots.ToArray())
                foreach (var go in Walk(root, includeInactive))
                    yield return go;
    }

    static IEnumerable<GameObject> Walk(GameObject go, bool includeInactive)
    {
        if (go._destroyed) yield break;
        // Cuts off the whole branch, as nothing below an inactive object can be active.
        if (!includeInactive && !go._activeInHierarchy) yield break;
        yield return go;
        foreach (var c in go.transform._children.ToArray())
            foreach (var g in Walk(c.gameObject, includeInactive))
                yield return g;
    }

    /// <summary>The first match in scene, root and depth-first order; nothing runs meanwhile, so the lists are walked as they are.</summary>
    internal static T? FindFirst<T>(bool includeInactive) where T : class
    {
        foreach (var s in Loaded)
            if (s.isLoaded && FindFirstIn<T>(s, includeInactive) is { } t) return t;
        return Persistent is null ? null : FindFirstIn<T>(Persistent, includeInactive);
    }

    static T? FindFirstIn<T>(Scene s, bool includeInactive) where T : class
    {
        foreach (var root in s._roots)
            if (FindFirstIn<T>(root, includeInactive) is { } t) return t;
        return null;
    }

    static T? FindFirstIn<T>(GameObject go, bool includeInactive) where T : class
    {
        if (go._destroyed || (!includeInactive && !go._activeInHierarchy)) return null;
        // Without includeInactive a Behaviour must also be enabled; components that are not a
        // Behaviour have no such switch and pass.
        foreach (var c in go._components)
            if (c is T t && !c._destroyed && (includeInactive || c is not Behaviour b || b._enabled)) return t;
        foreach (var child in go.transform._children)
            if (FindFirstIn<T>(child.gameObject, includeInactive) is { } t) return t;
        return null;
    }

    internal static List<T> FindAll<T>(bool includeInactive) where T : class
    {
        var list = new List<T>();
        foreach (var go in AllObjects(includeInactive))
            foreach (var c in go._components)
                if (c is T t && !c._destroyed && (includeInactive || c is not Behaviour b || b._enabled)) list.Add(t);
        return list;
    }

    internal static List<EngineObject> FindAll(Type type, bool includeInactive)
    {
        var list = new List<EngineObject>();
        foreach (var go in AllObjects(includeInactive))
        {
            // Game objects are not in the component lists, so they need their own case. Other
            // types are matched against components alone.
            if (type == typeof(GameObject)) { list.Add(go); continue; }
            foreach (var c in go._components)
                if (type.IsInstanceOfType(c) && !c._destroyed && (includeInactive || c is not Behaviour b || b._enabled)) list.Add(c);
        }
        return list;
    }

    internal static GameObject? FindByName(string nameOrPath)
    {
        if (nameOrPath.Contains('/'))
        {
            // For "/Map/Door/Handle" the parts are "Map" and "Door/Handle": the first picks a
            // root, the second is looked up below it. "/Map" gives one part, so the root itself is
            // meant. If several roots share the name, the search goes on until one leads to an
            // active object.
            var parts = nameOrPath.TrimStart('/').Split('/', 2);
            foreach (var s in AllLoadedScenes())
                foreach (var root in s._roots)
                {
                    if (root.name != parts[0]) continue;
                    var t = parts.Length > 1 ? root.transform.Find(parts[1]) : root.transform;
                    if (t is not null && t.gameObject._activeInHierarchy) return t.gameObject;
                }
            return null;
        }
        return AllObjects(false).FirstOrDefault(g => g.name == nameOrPath);
    }

    /// <summary>
    /// Lazy: each enumeration walks the scenes again.
    /// </summary>
    internal static IEnumerable<GameObject> FindByTag(string tag) => AllObjects(false).Where(g => g.tag == tag);
}

/// <summary>Ordered list of scripts with O(1) removal by slot; holes are compacted after each pass.</summary>
internal sealed class CallList(int kind)
{
    /// <summary>
    /// Entries below _count are scripts or null holes, and _holes counts the nulls. A listed
    /// script's _slots[kind] is its index here, and -1 means it is not listed.
    /// </summary>
    ScriptBehaviour?[] _items = new ScriptBehaviour?[64];
    int _count, _holes;
    bool _running;

    public int LiveCount => _count - _holes;

    public void Add(ScriptBehaviour sb)
    {
        if (sb._slots[kind] >= 0) return;
        if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        _items[_count] = sb;
        sb._slots[kind] = _count++;
    }

    public void Remove(ScriptBehaviour sb)
    {
        int slot = sb._slots[kind];
        if (slot < 0) return;
        // Leaves a hole instead of shifting the rest, because a pass under way would otherwise
        // skip a script.
        if (slot < _count && ReferenceEquals(_items[slot], sb)) { _items[slot] = null; _holes++; }
        sb._slots[kind] = -1;
    }

    public void Clear()
    {
        // Each script must get its slot back to -1, or a later Add would take it for already
        // listed.
        for (int i = 0; i < _count; i++) if (_items[i] is { } sb) sb._slots[kind] = -1;
        Array.Clear(_items);
        _count = _holes = 0;
    }

    public void Run(Action<ScriptBehaviour> call, string what)
    {
        // A nested run is ignored, since its compaction would move entries under the outer loop.
        if (_running) return;
        _running = true;
        // Fixed at the start, so scripts added during the pass are first called in the next one.
        int n = _count;
        try
        {
            for (int i = 0; i < n; i++)
            {
                var sb = _items[i];
                if (sb is null || !sb._isOn || !sb._started) continue;
                World.Guard(sb, call, what, sb);
            }
        }
        finally { _running = false; }
        if (_holes > 0) Compact();
    }

    void Compact()
    {
        // Keeps the order while closing gaps: A, null, B, null, C becomes A, B, C with slots 0, 1,
        // 2, then the two left-over entries are cleared and _count drops from 5 to 3. The write
        // index never passes the read index, so nothing unread is overwritten.
        int w = 0;
        for (int r = 0; r < _count; r++)
        {
            var sb = _items[r];
            if (sb is null) continue;
            _items[w] = sb;
            sb._slots[kind] = w;
            w++;
        }
        Array.Clear(_items, w, _count - w);
        _count = w;
        _holes = 0;
    }
}

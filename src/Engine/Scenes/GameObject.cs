/*
 * Holds a scene node's components, flags, tag and layer, and answers component searches on the
 * node, its descendants and its ancestors. Construction and attaching store the links first, then
 * hand over to World, which is asked to refresh activity or a single component unless the object
 * is suspended. Searches read the shared component list and walk the transform links, skipping
 * entries marked destroyed. Messages go by method name to the scripts on one object or down its
 * tree. At the end, an attribute with a per-type cache tells attaching which other components to
 * add.
 */
namespace Mindpaw.Engine;

/// <summary>A scene object: a named, tagged node with a transform and components.</summary>
public sealed class GameObject : EngineObject
{
    internal readonly List<Component> _components = new(4);
    internal bool _activeSelf = true;
    /// <summary>
    /// Only read in this class: SetActive changes _activeSelf and leaves this flag to the World
    /// refresh, while the searches filter on it.
    /// </summary>
    internal bool _activeInHierarchy;
    internal Scene? _scene;
    /// <summary>Templates (and objects being built by a loader) run no lifecycle.</summary>
    internal bool _isTemplate;
    /// <summary>
    /// While set, the constructor, AttachComponent and the enabled setter of a Behaviour skip their
    /// World refresh.
    /// </summary>
    internal bool _suspended;
    string _tag = "Untagged";
    int _layer;

    public GameObject() : this("New Game Object") { }

    /// <summary>Creates an active root object in the active scene.</summary>
    public GameObject(string name) : this(name, World.ActiveSceneForNewObjects(), false) { }

    /// <summary>
    /// The object is already built and refreshed when the first component is added, so each type
    /// goes through its own attach and refresh before the next one exists.
    /// </summary>
    public GameObject(string name, params Type[] components) : this(name)
    {
        foreach (var t in components) AddComponent(t);
    }

    internal GameObject(string name, Scene? scene, bool suspended)
    {
        this.name = name;
        _suspended = suspended;
        transform = new Transform();
        transform._gameObject = this;
        // Added directly instead of through AttachComponent, so the transform is the first entry
        // and is neither refreshed by itself nor counted in ComponentsVersion.
        _components.Add(transform);
        if (scene is null) _isTemplate = true;
        else scene.AddRoot(this);
        _scene = scene;
        // Comes last because the refresh works on an object whose transform and scene must already
        // be set.
        if (!suspended) World.RefreshActive(this);
    }

    public Transform transform { get; }
    public GameObject gameObject => this;

    public string tag
    {
        get => _tag;
        // Null and empty become "Untagged", so the stored tag is never empty and CompareTag("") is
        // false.
        set => _tag = string.IsNullOrEmpty(value) ? "Untagged" : value;
    }

    public int layer
    {
        get => _layer;
        set
        {
            // Both 0 and 31 are accepted; -1 or 32 throws before the field changes.
            if (value < 0 || value > 31) throw new ArgumentOutOfRangeException(nameof(value), "layer must be 0-31");
            _layer = value;
        }
    }

    /// <summary>Marked in its scene file as a piece that never moves ("static": true); some volumes leave such objects alone.</summary>
    public bool isStatic { get; set; }

    public bool activeSelf => _activeSelf;
    public bool activeInHierarchy => _activeInHierarchy;
    public bool isTemplate => _isTemplate;

    /// <summary>
    /// A template has no scene and reports Scene.None, so callers get no null.
    /// </summary>
    public Scene scene => _scene ?? Scene.None;

    public void SetActive(bool value)
    {
        if (_destroyed || _activeSelf == value) return;
        _activeSelf = value;
        World.RefreshActive(this);
    }

    public bool CompareTag(string t) => _tag == t;

    public T AddComponent<T>() where T : Component => (T)AddComponent(typeof(T));

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a concrete component type");
        if (type == typeof(Transform)) throw new ArgumentException("a game object has exactly one transform");
        // Passing true also allows a non-public parameterless constructor; a type without a
        // parameterless one throws here.
        var c = (Component)Activator.CreateInstance(type, true)!;
        AttachComponent(c);
        return c;
    }

    internal void AttachComponent(Component c)
    {
        c._gameObject = this;
        // Listed before the requirements are resolved, which ends cycles: if A requires B and B
        // requires A, attaching A adds B, B finds A already present, B is refreshed, and then A
        // is. A subclass of the required type also satisfies the check.
        _components.Add(c);
        World.ComponentsVersion++;
        foreach (var req in RequireComponentAttribute.For(c.GetType()))
            if (GetComponent(req) is null) AddComponent(req);
        if (!_suspended && !_isTemplate) World.RefreshComponent(c);
    }

    public T? GetComponent<T>() where T : class
    {
        // Runs in attach order, so the earliest live match wins; a destroyed component may still
        // be listed and is passed over.
        foreach (var c in _components)
            if (c is T t && !c._destroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
            if (type.IsInstanceOfType(c) && !c._destroyed) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        // The caller's list is emptied first, so earlier contents are lost even when nothing
        // matches.
        results.Clear();
        foreach (var c in _components)
            if (c is T t && !c._destroyed) results.Add(t);
    }

    public Component[] GetComponents(Type type) => _components.Where(c => type.IsInstanceOfType(c) && !c._destroyed).ToArray();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => FindInChildren<T>(this, includeInactive);

    static T? FindInChildren<T>(GameObject go, bool includeInactive) where T : class
    {
        // An inactive object only has its own components skipped; the walk still enters its
        // children, and each is judged by its own flag. The order is depth first, parent before
        // children.
        if (includeInactive || go._activeInHierarchy)
        {
            var c = go.GetComponent<T>();
            if (c is not null) return c;
        }
        foreach (var child in go.transform._children)
        {
            var found = FindInChildren<T>(child.gameObject, includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(includeInactive, list);
        return list.ToArray();
    }

    public void GetComponentsInChildren<T>(bool includeInactive, List<T> results) where T : class
    {
        results.Clear();
        CollectInChildren(this, includeInactive, results);
    }

    static void CollectInChildren<T>(GameObject go, bool includeInactive, List<T> results) where T : class
    {
        if (includeInactive || go._activeInHierarchy)
            foreach (var c in go._components)
                if (c is T t && !c._destroyed) results.Add(t);
        foreach (var child in go.transform._children) CollectInChildren(child.gameObject, includeInactive, results);
    }

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        // Starts at this object itself. The "is not null" test compares references, so a destroyed
        // transform does not end the climb as the overloaded != would.
        for (var t = transform; t is not null; t = t._parent)
        {
            var go = t.gameObject;
            // Moves on to the parent, so an inactive object is passed over without stopping the
            // search.
            if (!includeInactive && !go._activeInHierarchy) continue;
            var c = go.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    public T[] GetComponentsInParent<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        for (var t = transform; t is not null; t = t._parent)
        {
            var go = t.gameObject;
            if (!includeInactive && !go._activeInHierarchy) continue;
            foreach (var c in go._components)
                if (c is T tc && !c._destroyed) list.Add(tc);
        }
        return list.ToArray();
    }

    /// <summary>Calls a public or private instance method by name on every script of this object (animation events, messages).</summary>
    public void SendMessage(string methodName, object? arg = null, bool requireReceiver = false)
    {
        bool any = false;
        // Iterates over a copy because a called method may add or remove components; the destroyed
        // check inside the loop catches a script that an earlier receiver destroyed.
        foreach (var c in _components.ToArray())
        {
            if (c is not ScriptBehaviour sb || c._destroyed) continue;
            if (MessageDispatch.TryCall(sb, methodName, arg)) any = true;
        }
        if (!any && requireReceiver) Log.Warning($"SendMessage {methodName} on {name} has no receiver");
    }

    public void BroadcastMessage(string methodName, object? arg = null)
    {
        SendMessage(methodName, arg);
        // The children are copied after this object's own scripts have run, so a child they add is
        // reached too. Activity is not checked on the way down.
        foreach (var child in transform._children.ToArray()) child.gameObject.BroadcastMessage(methodName, arg);
    }

    /// <summary>First active object with this name; a path "A/B" walks from a root.</summary>
    public static GameObject? Find(string nameOrPath) => World.FindByName(nameOrPath);

    public static GameObject? FindWithTag(string tag) => World.FindByTag(tag).FirstOrDefault();
    public static GameObject? FindGameObjectWithTag(string tag) => FindWithTag(tag);
    public static GameObject[] FindGameObjectsWithTag(string tag) => World.FindByTag(tag).ToArray();

    public static GameObject CreatePrimitive(PrimitiveType type, string? name = null)
    {
        var go = new GameObject(name ?? type.ToString());
        // The renderer is attached, and refreshed, before its mesh is assigned on the next line.
        var mr = go.AddComponent<MeshRenderer>();
        mr.mesh = Mesh.Primitive(type);
        return go;
    }
}

/// <summary>Adds the named components when this component is added.</summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = true, Inherited = true)]
public sealed class RequireComponentAttribute(params Type[] types) : Attribute
{
    public Type[] Types { get; } = types;

    static readonly Dictionary<Type, Type[]> _cache = new();

    internal static Type[] For(Type t)
    {
        // The lock covers both lookup and fill, as the dictionary is shared by all callers. The
        // result includes attributes inherited from base classes, without duplicates; requirements
        // of the required types are not expanded here but by the nested AddComponent calls.
        lock (_cache)
        {
            if (_cache.TryGetValue(t, out var r)) return r;
            r = t.GetCustomAttributes(typeof(RequireComponentAttribute), true)
                .Cast<RequireComponentAttribute>().SelectMany(a => a.Types).Distinct().ToArray();
            _cache[t] = r;
            return r;
        }
    }
}

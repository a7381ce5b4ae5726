namespace Mindpaw.Engine;

/// <summary>A part attached to a game object.</summary>
public abstract class Component : EngineObject
{
    internal GameObject? _gameObject;
    internal bool _awoken;
    /// <summary>OnEnable has run and OnDisable has not run since.</summary>
    internal bool _isOn;
    /// <summary>Set while a <see cref="Singleton{T}"/> keeps this component; called once its OnDestroy has run.</summary>
    internal Action<Component>? _onGone;

    public GameObject gameObject => _gameObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a game object");
    public Transform transform => gameObject.transform;

    public override string name { get => _gameObject?.name ?? base.name; set { if (_gameObject is not null) _gameObject.name = value; else base.name = value; } }
    public string tag { get => gameObject.tag; set => gameObject.tag = value; }
    public bool CompareTag(string t) => gameObject.CompareTag(t);

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public Component? GetComponent(Type t) => gameObject.GetComponent(t);
    public bool TryGetComponent<T>(out T component) where T : class => gameObject.TryGetComponent(out component);
    public T[] GetComponents<T>() where T : class => gameObject.GetComponents<T>();
    public void GetComponents<T>(List<T> results) where T : class => gameObject.GetComponents(results);
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInParent<T>(includeInactive);
    public T[] GetComponentsInParent<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInParent<T>(includeInactive);
    public void SendMessage(string method, object? arg = null) => gameObject.SendMessage(method, arg);

    /// <summary>Whether the component takes part in the frame: object active and, for behaviours, enabled.</summary>
    internal virtual bool WantsOn => _gameObject is { _activeInHierarchy: true };

    // Engine-side hooks, called by the lifecycle in the same places as the script callbacks.
    internal virtual void EngineAwake() { }
    internal virtual void EngineEnable() { }
    internal virtual void EngineDisable() { }
    internal virtual void EngineDestroy() { }
}

/// <summary>A component that can be switched on and off.</summary>
public abstract class Behaviour : Component
{
    [Serialized("enabled"), FormerlyNamed("_enabled")] internal bool _enabled = true;

    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (_gameObject is { _suspended: false, _isTemplate: false } && !_destroyed) World.RefreshComponent(this);
        }
    }

    public bool isActiveAndEnabled => _isOn;

    internal override bool WantsOn => _enabled && base.WantsOn;
}

using System.Numerics;

namespace Mindpaw.Engine;

/// <summary>Base of everything drawn in the world: its materials, sorting and visibility.</summary>
public abstract class Renderer : Component
{
    [Serialized("enabled")] internal bool _enabled = true;
    [Serialized("materials")] internal Material?[] _shared = [];
    [NonSerialized] Material?[]? _instances;
    public int sortingOrder;
    public bool castShadows = true;
    // material slots drawn by the static batch, and whether it has moved out of it for good
    [NonSerialized] internal int _batchedSlots;
    [NonSerialized] internal bool _batchEjected;

    public bool enabled
    {
        get => _enabled;
        set => _enabled = value;
    }

    [NonSerialized] Action<Camera>? _becameVisible, _becameInvisible;
    [NonSerialized] internal readonly List<Camera> _seenBy = new();

    /// <summary>Raised once per frame end for each camera that now sees the renderer (<see cref="Camera.current"/> is that camera).</summary>
    public event Action<Camera>? becameVisible
    {
        add { _becameVisible += value; VisibilityNotices.Watch(this); }
        remove { _becameVisible -= value; }
    }

    /// <summary>Raised for each camera that saw the renderer and no longer does (<see cref="Camera.current"/> is that camera).</summary>
    public event Action<Camera>? becameInvisible
    {
        add { _becameInvisible += value; VisibilityNotices.Watch(this); }
        remove { _becameInvisible -= value; }
    }

    internal bool HasVisibilityListeners => _becameVisible is not null || _becameInvisible is not null;
    internal void NotifyVisible(Camera c) => _becameVisible?.Invoke(c);
    internal void NotifyInvisible(Camera c) => _becameInvisible?.Invoke(c);

    /// <summary>Whether the camera saw the renderer at the last visibility check (listened renderers only).</summary>
    public bool IsVisibleFrom(Camera camera) => _seenBy.Contains(camera);

    /// <summary>Drawn this frame: enabled and on an active object.</summary>
    public bool isVisible => _enabled && _gameObject is { _activeInHierarchy: true } && !_destroyed;

    public Material? sharedMaterial
    {
        get => _shared.Length > 0 ? _shared[0] : null;
        set { if (_shared.Length == 0) _shared = new Material?[1]; _shared[0] = value; _instances = null; }
    }

    public Material?[] sharedMaterials
    {
        get => (Material?[])_shared.Clone();
        set { _shared = (Material?[])value.Clone(); _instances = null; }
    }

    /// <summary>This renderer's own copy of its first material (made on first use).</summary>
    public Material? material
    {
        get => materials.Length > 0 ? materials[0] : null;
        set => sharedMaterial = value;
    }

    /// <summary>This renderer's own copies of its materials (made on first use).</summary>
    public Material?[] materials
    {
        get
        {
            if (_instances is null || _instances.Length != _shared.Length)
            {
                _instances = new Material?[_shared.Length];
                for (int i = 0; i < _shared.Length; i++)
                {
                    if (_shared[i] is { } m)
                    {
                        var inst = new Material(m) { name = m.name + " (Instance)" };
                        _instances[i] = inst;
                    }
                }
                _shared = (Material?[])_instances.Clone();
            }
            return _instances;
        }
        set { _shared = (Material?[])value.Clone(); _instances = (Material?[])value.Clone(); }
    }

    /// <summary>The materials drawn (instances where made, else shared).</summary>
    public IReadOnlyList<Material?> DrawMaterials => _shared;

    public abstract Bounds localBounds { get; }

    public Bounds bounds
    {
        get
        {
            var lb = localBounds;
            var m = transform.localToWorldMatrix;
            var b = new Bounds(Vector3.Transform(lb.center, m), Vector3.Zero);
            for (int i = 0; i < 8; i++)
            {
                var corner = lb.center + new Vector3((i & 1) == 0 ? -lb.extents.X : lb.extents.X, (i & 2) == 0 ? -lb.extents.Y : lb.extents.Y, (i & 4) == 0 ? -lb.extents.Z : lb.extents.Z);
                b.Encapsulate(Vector3.Transform(corner, m));
            }
            return b;
        }
    }

    internal override void EngineEnable() => RenderRegistry.Add(this);
    internal override void EngineDisable() => RenderRegistry.Remove(this);
    internal override void EngineAwake() { }
}

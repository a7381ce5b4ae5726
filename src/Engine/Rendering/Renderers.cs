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

/// <summary>Draws a mesh (a primitive shape or a model) with its materials.</summary>
public class MeshRenderer : Renderer
{
    [Serialized("mesh")] internal string? _meshName;
    [NonSerialized] Mesh? _mesh;

    /// <summary>The mesh drawn. In content a primitive name ("Cube") or a model path under Resources.</summary>
    public Mesh? mesh
    {
        get
        {
            if (_mesh is null && _meshName is not null) _mesh = Mesh.TryParsePrimitive(_meshName, out var p) ? Mesh.Primitive(p) : Models.Load(_meshName);
            return _mesh;
        }
        set { _mesh = value; _meshName = value?.primitive?.ToString() ?? value?.name; }
    }

    public Mesh? sharedMesh { get => mesh; set => mesh = value; }

    public override Bounds localBounds => mesh?.bounds ?? new Bounds(Vector3.Zero, Vector3.One);
}

/// <summary>A mesh renderer standing in for a skinned character mesh; poses come from moving its bone transforms.</summary>
public sealed class SkinnedMeshRenderer : MeshRenderer
{
    public Transform? rootBone;
    public Transform[] bones = [];
}

/// <summary>Looks up model files under Resources ("Models/Cat" and the like); unknown models draw as a cube.</summary>
public static class Models
{
    static readonly Dictionary<string, Mesh> _loaded = new();

    public static Mesh Load(string path)
    {
        if (_loaded.TryGetValue(path, out var m)) return m;
        m = new Mesh { name = Path.GetFileName(path) };
        string? file = null;
        foreach (var ext in new[] { ".obj", ".glb", ".gltf", ".iqm" })
        {
            var f = Content.SafePath(Content.ResourcesRoot, path + ext);
            if (f is not null && File.Exists(f)) { file = f; break; }
        }
        if (file is null) Log.Warning($"Model '{path}' not found; drawn as a cube");
        m.modelFile = file;
        m.bounds = new Bounds(Vector3.Zero, Vector3.One);
        _loaded[path] = m;
        return m;
    }
}

/// <summary>Draws a sprite as a quad in the object's XY plane (or facing the camera with <see cref="billboard"/>).</summary>
public sealed class SpriteRenderer : Renderer
{
    public Sprite? sprite;
    public Color color = Color.white;
    public bool flipX, flipY;
    public bool billboard;
    /// <summary>World size; zero means the sprite's own size in pixels / pixels per unit.</summary>
    public Vector2 size;

    public Vector2 DrawSize => size != Vector2.Zero ? size
        : sprite is null ? Vector2.One : new Vector2(sprite.rect.width, sprite.rect.height) / sprite.pixelsPerUnit;

    public override Bounds localBounds => new(Vector3.Zero, new Vector3(DrawSize, 0.01f));
}

/// <summary>Draws a polyline of world or local points with a width and colour.</summary>
public sealed class LineRenderer : Renderer
{
    [Serialized("positions")] List<Vector3> _positions = new();
    public bool useWorldSpace = true;
    public bool loop;
    public float startWidth = 0.1f, endWidth = 0.1f;
    public Color startColor = Color.white, endColor = Color.white;

    public int positionCount
    {
        get => _positions.Count;
        set
        {
            while (_positions.Count > value) _positions.RemoveAt(_positions.Count - 1);
            while (_positions.Count < value) _positions.Add(Vector3.Zero);
        }
    }

    public float widthMultiplier { get => startWidth; set { startWidth = endWidth = value; } }

    public void SetPosition(int index, Vector3 p) => _positions[index] = p;
    public Vector3 GetPosition(int index) => _positions[index];
    public void SetPositions(Vector3[] points) { _positions = points.ToList(); }
    public int GetPositions(Vector3[] into)
    {
        int n = Math.Min(into.Length, _positions.Count);
        for (int i = 0; i < n; i++) into[i] = _positions[i];
        return n;
    }

    public IReadOnlyList<Vector3> Positions => _positions;

    public override Bounds localBounds
    {
        get
        {
            if (_positions.Count == 0) return default;
            var b = new Bounds(_positions[0], Vector3.Zero);
            foreach (var p in _positions) b.Encapsulate(p);
            return b;
        }
    }
}

/// <summary>Every renderer on an active object, for the drawing backend.</summary>
public static class RenderRegistry
{
    static readonly List<Renderer> _all = new();
    static readonly List<Light> _lights = new();
    static readonly List<Camera> _cameras = new();
    static readonly List<BlurEffect> _blurs = new();
    static readonly List<ParticleSystem> _particles = new();

    public static IReadOnlyList<Renderer> Renderers => _all;
    public static IReadOnlyList<Light> Lights => _lights;
    /// <summary>Enabled cameras, in depth order (then creation order).</summary>
    public static IReadOnlyList<Camera> Cameras => _cameras;
    /// <summary>Enabled blur effects (the window shows their cached frames).</summary>
    public static IReadOnlyList<BlurEffect> BlurEffects => _blurs;
    /// <summary>Particle systems on active objects.</summary>
    public static IReadOnlyList<ParticleSystem> ParticleSystems => _particles;

    /// <summary>Level pieces that never move, merged per material (the backend updates and draws it).</summary>
    internal static StaticBatch StaticBatch { get; } = new();
    /// <summary>Bumped whenever a renderer is added or removed.</summary>
    internal static int Version { get; private set; }

    internal static void Add(Renderer r) { if (!_all.Contains(r)) { _all.Add(r); Version++; } }
    internal static void Remove(Renderer r) { if (_all.Remove(r)) Version++; }
    internal static void Add(Light l) { if (!_lights.Contains(l)) _lights.Add(l); }
    internal static void Remove(Light l) => _lights.Remove(l);
    internal static void Add(Camera c) { if (!_cameras.Contains(c)) _cameras.Add(c); SortCameras(); }
    internal static void Remove(Camera c) => _cameras.Remove(c);
    internal static void Add(BlurEffect b) { if (!_blurs.Contains(b)) _blurs.Add(b); }
    internal static void Remove(BlurEffect b) => _blurs.Remove(b);
    internal static void Add(ParticleSystem p) { if (!_particles.Contains(p)) _particles.Add(p); }
    internal static void Remove(ParticleSystem p) => _particles.Remove(p);
    internal static void SortCameras()
    {
        var sorted = _cameras.OrderBy(c => c.depth).ThenBy(c => c.InstanceId).ToList();
        _cameras.Clear();
        _cameras.AddRange(sorted);
    }

    internal static void Reset()
    {
        _all.Clear(); _lights.Clear(); _cameras.Clear(); _blurs.Clear(); _particles.Clear();
        StaticBatch.Clear();
        Version++;
        RenderTexture.ResetPool();
    }
}

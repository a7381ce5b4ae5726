namespace Mindpaw.Engine;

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
        ReflectionProbe.Reset();
        Version++;
        RenderTexture.ResetPool();
    }
}

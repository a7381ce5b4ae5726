using System.Numerics;

namespace Mindpaw.Engine;

/// <summary>
/// Captures the world around its position into six square faces (+X, -X, +Y, -Y, +Z, -Z) when asked.
/// <see cref="RenderProbe"/> queues a capture; the window draws it before its next frame. Without a window
/// the request stays queued and <see cref="IsFinishedRendering"/> stays false.
/// </summary>
public sealed class ReflectionProbe : Behaviour
{
    public int resolution = 128;
    public float nearClipPlane = 0.3f;
    public float farClipPlane = 1000f;
    public LayerMask cullingMask = LayerMask.AllLayers;
    public Color backgroundColor = new(0.16f, 0.18f, 0.22f);

    static readonly List<ReflectionProbe> _pending = new();
    static int _nextId;

    static readonly (Vector3 forward, Vector3 up)[] Directions =
    [
        (Vector3.UnitX, Vector3.UnitY), (-Vector3.UnitX, Vector3.UnitY),
        (Vector3.UnitY, -Vector3.UnitZ), (-Vector3.UnitY, Vector3.UnitZ),
        (Vector3.UnitZ, Vector3.UnitY), (-Vector3.UnitZ, Vector3.UnitY),
    ];

    RenderTexture[]? _faces;
    Camera? _faceCamera;
    int _requested = -1, _finished = -1;

    /// <summary>The six faces of the last capture (empty images until one is drawn).</summary>
    public IReadOnlyList<RenderTexture> faces => _faces ??= MakeFaces();

    /// <summary>Probes waiting for the window to draw their capture.</summary>
    internal static IReadOnlyList<ReflectionProbe> Pending => _pending;

    /// <summary>Queues a capture and returns its id (one capture per call).</summary>
    public int RenderProbe()
    {
        _requested = ++_nextId;
        if (!_pending.Contains(this)) _pending.Add(this);
        return _requested;
    }

    public bool IsFinishedRendering(int renderId) => renderId > 0 && _finished >= renderId;

    /// <summary>Draws every queued capture with the window's camera drawer; a probe destroyed meanwhile is skipped.</summary>
    internal static void DrawPending(Action<Camera, RenderTexture> drawCamera)
    {
        var probes = _pending.ToArray();
        _pending.Clear();
        foreach (var probe in probes)
        {
            if (probe == null) continue;
            for (int i = 0; i < 6; i++) drawCamera(probe.FaceCamera(i), probe.faces[i]);
            probe._finished = probe._requested;
        }
    }

    /// <summary>The hidden camera posed for face <paramref name="index"/> (90 degrees, square, at the probe).</summary>
    internal Camera FaceCamera(int index)
    {
        if (_faceCamera == null)
        {
            var go = new GameObject("Probe camera");
            go.SetActive(false); // drawn only when asked, never in the frame
            go.transform.SetParent(transform, false);
            _faceCamera = go.AddComponent<Camera>();
            _faceCamera.fieldOfView = 90f;
        }
        int size = Math.Max(1, resolution);
        var face = faces[index];
        if (face.width != size || face.height != size) face.Resize(size, size);
        _faceCamera.targetTexture = face;
        _faceCamera.nearClipPlane = nearClipPlane;
        _faceCamera.farClipPlane = farClipPlane;
        _faceCamera.cullingMask = cullingMask;
        _faceCamera.backgroundColor = backgroundColor;
        _faceCamera.transform.position = transform.position;
        var (forward, up) = Directions[index];
        _faceCamera.transform.rotation = Quat.LookRotation(forward, up);
        return _faceCamera;
    }

    RenderTexture[] MakeFaces()
    {
        int size = Math.Max(1, resolution);
        var f = new RenderTexture[6];
        for (int i = 0; i < 6; i++) f[i] = new RenderTexture(size, size) { name = $"{name} probe face {i}" };
        return f;
    }

    internal override void EngineDisable() => _pending.Remove(this);

    internal static void Reset() { _pending.Clear(); }
}

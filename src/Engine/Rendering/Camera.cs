using System.Numerics;

namespace Mindpaw.Engine;

public enum CameraClearFlags { Skybox = 1, SolidColor = 2, Depth = 3, Nothing = 4 }

/// <summary>
/// A view of the world. Looks along its transform's +Z. Screen points are pixels from the bottom-left
/// of the window; viewport points are 0-1; the z of a screen or viewport point is the distance along the view.
/// </summary>
public sealed class Camera : Behaviour
{
    public float fieldOfView = 60f;
    public bool orthographic;
    public float orthographicSize = 5f;
    public float nearClipPlane = 0.3f;
    public float farClipPlane = 1000f;
    [Serialized("depth")] float _depth;
    public LayerMask cullingMask = LayerMask.AllLayers;
    /// <summary>Layers whose objects receive pointer events through this camera.</summary>
    public LayerMask eventMask = LayerMask.AllLayers;
    public CameraClearFlags clearFlags = CameraClearFlags.SolidColor;
    public Color backgroundColor = new(0.16f, 0.18f, 0.22f);
    /// <summary>Normalised viewport rectangle on the screen.</summary>
    public Rect rect = new(0, 0, 1, 1);
    /// <summary>When set the camera draws into this texture instead of the screen.</summary>
    public RenderTexture? targetTexture;
    public bool allowDynamicResolution;
    /// <summary>Extra images rendered with the colour image; the window keeps the depth in <see cref="depthTexture"/>.</summary>
    public DepthTextureMode depthTextureMode;
    /// <summary>The lighting path the camera draws with (always forward here).</summary>
    public RenderingPath actualRenderingPath => RenderingPath.Forward;

    RenderTexture? _depthTexture;

    /// <summary>
    /// The depth image of the camera's last frame while <see cref="depthTextureMode"/> asks for one, sized to the
    /// camera; null when it asks for none. Filled by the window after the camera has drawn.
    /// </summary>
    public RenderTexture? depthTexture
    {
        get
        {
            if (depthTextureMode == DepthTextureMode.None) return _depthTexture = null;
            int w = pixelWidth, h = pixelHeight;
            if (_depthTexture is null) _depthTexture = new RenderTexture(w, h, 24) { name = "_CameraDepthTexture", isDepth = true };
            else if (_depthTexture.width != w || _depthTexture.height != h) _depthTexture.Resize(w, h);
            return _depthTexture;
        }
    }

    public float depth
    {
        get => _depth;
        set { _depth = value; RenderRegistry.SortCameras(); }
    }

    /// <summary>The first enabled camera tagged "MainCamera".</summary>
    /// <summary>The camera whose notices are being delivered (renderer visibility), else null.</summary>
    public static Camera? current { get; internal set; }

    public static Camera? main => RenderRegistry.Cameras.FirstOrDefault(c => c.CompareTag("MainCamera"));
    public static Camera[] allCameras => RenderRegistry.Cameras.ToArray();
    public static int allCamerasCount => RenderRegistry.Cameras.Count;

    public int pixelWidth => targetTexture?.width ?? Math.Max(1, (int)(Screen.width * rect.width));
    public int pixelHeight => targetTexture?.height ?? Math.Max(1, (int)(Screen.height * rect.height));
    public float aspect => (float)pixelWidth / pixelHeight;
    public Rect pixelRect => targetTexture is not null ? new Rect(0, 0, pixelWidth, pixelHeight) : new Rect(rect.x * Screen.width, rect.y * Screen.height, pixelWidth, pixelHeight);

    internal override void EngineEnable() => RenderRegistry.Add(this);
    internal override void EngineDisable() => RenderRegistry.Remove(this);

    float TanHalf => MathF.Tan(fieldOfView * 0.5f * Mathx.Deg2Rad);

    /// <summary>World point to viewport (0-1, z = distance along the view).</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var local = transform.InverseTransformPoint(world);
        // camera scale should not squash the view
        var s = transform.lossyScale;
        local *= s;
        if (orthographic)
        {
            float hh = orthographicSize, hw = orthographicSize * aspect;
            return new Vector3(local.X / hw * 0.5f + 0.5f, local.Y / hh * 0.5f + 0.5f, local.Z);
        }
        float z = local.Z;
        if (MathF.Abs(z) < 1e-6f) z = 1e-6f;
        float th = TanHalf;
        return new Vector3(local.X / (z * th * aspect) * 0.5f + 0.5f, local.Y / (z * th) * 0.5f + 0.5f, local.Z);
    }

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        var pr = pixelRect;
        return new Vector3(pr.x + v.X * pr.width, pr.y + v.Y * pr.height, v.Z);
    }

    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        float nx = viewport.X * 2f - 1f, ny = viewport.Y * 2f - 1f, d = viewport.Z;
        Vector3 local = orthographic
            ? new Vector3(nx * orthographicSize * aspect, ny * orthographicSize, d)
            : new Vector3(nx * TanHalf * aspect * d, ny * TanHalf * d, d);
        return transform.position + Vector3.Transform(local, transform.rotation);
    }

    public Vector3 ScreenToViewportPoint(Vector3 screen)
    {
        var pr = pixelRect;
        return new Vector3((screen.X - pr.x) / pr.width, (screen.Y - pr.y) / pr.height, screen.Z);
    }

    public Vector3 ViewportToScreenPoint(Vector3 vp)
    {
        var pr = pixelRect;
        return new Vector3(pr.x + vp.X * pr.width, pr.y + vp.Y * pr.height, vp.Z);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    public Ray ViewportPointToRay(Vector3 viewport)
    {
        float nx = viewport.X * 2f - 1f, ny = viewport.Y * 2f - 1f;
        var rot = transform.rotation;
        if (orthographic)
        {
            var origin = transform.position + Vector3.Transform(new Vector3(nx * orthographicSize * aspect, ny * orthographicSize, nearClipPlane), rot);
            return new Ray(origin, Vector3.Transform(Vector3.UnitZ, rot));
        }
        var dir = Vector3.Transform(new Vector3(nx * TanHalf * aspect, ny * TanHalf, 1f), rot);
        var o = transform.position + dir.Normalized() * nearClipPlane;
        return new Ray(o, dir);
    }

    public Ray ScreenPointToRay(Vector3 screen) => ViewportPointToRay(ScreenToViewportPoint(screen));
    public Ray ScreenPointToRay(Vector2 screen) => ScreenPointToRay(new Vector3(screen, 0));

    /// <summary>
    /// World to OpenGL eye space (row vectors): <see cref="worldToCameraMatrix"/> with Z mirrored, since the world is
    /// left-handed and OpenGL looks down -Z of a right-handed space. Mirroring flips triangle winding on screen.
    /// </summary>
    public Matrix4x4 glViewMatrix => worldToCameraMatrix * Matrix4x4.CreateScale(1f, 1f, -1f);

    /// <summary>Row-vector OpenGL projection of the eye space of <see cref="glViewMatrix"/> (clip depth -1 to 1).</summary>
    public Matrix4x4 projectionMatrix
    {
        get
        {
            float n = nearClipPlane, f = MathF.Max(farClipPlane, nearClipPlane + 1e-3f), a = aspect;
            if (orthographic)
            {
                float hh = MathF.Max(1e-6f, orthographicSize), hw = hh * a;
                return new Matrix4x4(
                    1f / hw, 0, 0, 0,
                    0, 1f / hh, 0, 0,
                    0, 0, -2f / (f - n), 0,
                    0, 0, -(f + n) / (f - n), 1);
            }
            float t = 1f / MathF.Max(1e-6f, TanHalf);
            return new Matrix4x4(
                t / a, 0, 0, 0,
                0, t, 0, 0,
                0, 0, (f + n) / (n - f), -1,
                0, 0, 2f * f * n / (n - f), 0);
        }
    }

    /// <summary>Row-vector view matrix (world to camera, camera looking down +Z).</summary>
    public Matrix4x4 worldToCameraMatrix => Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(transform.rotation)) is var r
        ? Matrix4x4.CreateTranslation(-transform.position) * r : Matrix4x4.Identity;
}

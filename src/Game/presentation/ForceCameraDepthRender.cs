using Mindpaw.Engine;

namespace Ostrevane;

/// <summary>Makes its camera keep a depth image (depth and normals outside forward rendering) while it lives.</summary>
public class ForceCameraDepthRender : ScriptBehaviour
{
    public Camera? camera_;

    protected override void Start()
    {
        camera_ ??= GetComponent<Camera>();
        if (camera_ is null) { Log.Warning($"{name}: ForceCameraDepthRender has no camera; nothing to render depth for"); return; }
        camera_.depthTextureMode = camera_.actualRenderingPath == RenderingPath.Forward ? DepthTextureMode.Depth : DepthTextureMode.DepthNormals;
    }

    protected override void OnDestroy()
    {
        if (camera_ != null) camera_.depthTextureMode = DepthTextureMode.None;
    }
}

namespace Mindpaw.Engine;

/// <summary>Images a camera renders beside its colour image.</summary>
[Flags]
public enum DepthTextureMode
{
    None = 0,
    /// <summary>The depth of every opaque pixel, kept as <see cref="Camera.depthTexture"/>.</summary>
    Depth = 1,
    /// <summary>Depth and view-space normals; this renderer keeps the depth part only (nothing here reads normals).</summary>
    DepthNormals = 2,
}

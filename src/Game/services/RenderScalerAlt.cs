namespace Ostrevane.Performance;

/// <summary>
/// Draws its camera at a set size: before the camera draws it takes a scratch texture of that size as the camera's
/// target, and after it copies the texture over the screen and gives it back. The size starts as the screen's.
/// </summary>
public class RenderScalerAlt : ScriptBehaviour, ICameraCallbacks
{
    public Camera? cam;
    public RenderTexture? rt;
    public int _width, _height;

    protected override void Awake()
    {
        cam = GetComponent<Camera>();
        _width = Screen.width;
        _height = Screen.height;
    }

    public void ResetRender(int width, int height)
    {
        _width = width;
        _height = height;
    }

    public void OnPreRender()
    {
        if (!cam) return;
        rt = RenderTexture.GetTemporary(_width, _height, 24);
        cam!.targetTexture = rt;
    }

    public void OnPostRender()
    {
        if (rt is null) return;
        if (cam && cam!.targetTexture == rt) cam.targetTexture = null;
        Graphics.Blit(rt, null);
        RenderTexture.ReleaseTemporary(rt);
        rt = null;
    }
}

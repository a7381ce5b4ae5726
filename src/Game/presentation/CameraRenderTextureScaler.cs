/*
 * Replaces the camera's target texture with one of the current screen size, two frames after Start
 * and again on each orientation change. Start looks up the camera and the parent pass first, and
 * ReGenerateNewRenderTarget then gives the pass's material the new texture.
 */
using CV;

namespace Corvella;

/// <summary>Keeps its camera's target texture at the screen's size and hands it (and the background camera's) to the pass above.</summary>
public class CameraRenderTextureScaler : ScriptBehaviour
{
    public Camera? cam;
    public RenderTexture? rt;
    public CustomPostProcessing? post;
    public Camera? backgroundCamera;
    public bool setMainMaxTexture = true;

    protected override void Start()
    {
        post = GetComponentInParent<BackgroundPostProcessingBehaviour>();
        cam = GetComponent<Camera>();
        rt = cam?.targetTexture;
        OrientationController.Instance?.OnOrientationChanged.AddListener(_ => ReGenerateNewRenderTarget());
        StartRoutine(Later());
    }

    IEnumerator Later()
    {
        yield return Wait.Frames(2);
        ReGenerateNewRenderTarget();
    }

    public void ReGenerateNewRenderTarget()
    {
        if (setMainMaxTexture && cam.Alive())
        {
            // Depth is carried over from the old target, or 24 without one; the filter mode must
            // be copied before the target is replaced.
            var made = new RenderTexture(Screen.width, Screen.height, cam.targetTexture?.depth ?? 24) { name = "Masked target" };
            if (cam.targetTexture is { } old) made.filterMode = old.filterMode;
            cam.targetTexture = made;
            rt = made;
            post?.material?.SetTexture("_Texture_Masl", made);
        }
        // Runs even when setMainMaxTexture is off, so the background texture still reaches the
        // material.
        if (backgroundCamera.Alive()) post?.material?.SetTexture("_Background_Mask", backgroundCamera.targetTexture);
    }
}

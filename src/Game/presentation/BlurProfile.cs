namespace Corvella.Blur;

/// <summary>One blur look: the strength reached, the blur's settings, and the curve whose last key times both fades.</summary>
public class BlurProfile : DataAsset
{
    public float interpolationAmount = 1f;
    public int downSample = 1;
    public int iterations = 2;
    public BlurRenderMode renderMode = BlurRenderMode.FullScreen;
    public AnimationCurve blurCurve = AnimationCurve.EaseInOut(0f, 0f, 0.3f, 1f);

    public float InterpolationAmount => interpolationAmount;
    public int DownSample => downSample;
    public int Iterations => iterations;
    public BlurRenderMode RenderMode => renderMode;
    public AnimationCurve BlurCurve => blurCurve;
}

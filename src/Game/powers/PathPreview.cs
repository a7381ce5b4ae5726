namespace Corvella.PsyPowers.Kinetic;

/// <summary>The look of a path while its object is held: end-cap and bar templates, fade and growth curves.</summary>
public sealed class PathPreview
{
    public GameObject? endCap;
    /// <summary>A line renderer, or a mesh whose local z is stretched over the path.</summary>
    public GameObject? bar;
    public AnimationCurve pathPreviewAlphaCurve = AnimationCurve.Linear(0f, 0f, 0.25f, 1f);
    public AnimationCurve pathPreviewSizeCurve = AnimationCurve.Linear(0f, 0f, 0.25f, 1f);
}

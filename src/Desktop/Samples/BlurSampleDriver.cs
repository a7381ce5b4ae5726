using Corvella.Blur;
using Mindpaw.Engine;

namespace Mindpaw.Desktop.Samples;

/// <summary>Drives the blur sample: blurs the level behind a panel after a moment, as a menu opening over it would.</summary>
public sealed class BlurSampleDriver : ScriptBehaviour
{
    public BlurProfile? profile;
    public GameObject? panel;
    public float delay = 1f;

    protected override void Start() => StartRoutine(Open());

    System.Collections.IEnumerator Open()
    {
        yield return Wait.Seconds(delay);
        if (BlurController.Instance is not { } blur || profile is null) yield break;
        blur.ApplyBlurProfile(profile);
        while (blur.Fading) yield return null;
        panel?.SetActive(true);
    }
}

namespace Corvella;

/// <summary>A pass that blurs out an act's opening; it switches itself off when done.</summary>
public class ActEightBlurOut : CustomPostProcessing
{
    public AnimationCurve valueAnimation = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);

    protected override void Awake() => ActBlurOut.Wake(material);

    public void BeginBlurOut() => StartRoutine(ActBlurOut.Run(material, valueAnimation, 1f, () => enabled = false));

    public void ForceBlurOff()
    {
        StopAllRoutines();
        StartRoutine(ActBlurOut.Run(material, valueAnimation, 5f, () => enabled = false));
    }
}

namespace Corvella;

/// <summary>The background pass of act nine with a blur-out; it switches itself off when done if <see cref="setDisabled"/>.</summary>
public class ActNineBlurOut : BackgroundPostProcessingBehaviour
{
    public AnimationCurve valueAnimation = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
    public bool setDisabled = true;

    protected override void Awake() => ActBlurOut.Wake(material);

    public void BeginBlurOut() => StartRoutine(ActBlurOut.Run(material, valueAnimation, 1f, Done));

    public void ForceBlurOff()
    {
        StopAllRoutines();
        StartRoutine(ActBlurOut.Run(material, valueAnimation, 5f, Done));
    }

    void Done()
    {
        if (setDisabled) enabled = false;
    }
}

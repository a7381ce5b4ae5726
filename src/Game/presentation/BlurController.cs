namespace Corvella;

/// <summary>Fades the blur of its camera in to a profile and back out.</summary>
public class BlurController : ScriptBehaviour
{
    public BlurEffect? blur;
    [NonSerialized] RoutineHandle fade;
    [NonSerialized] bool fading;

    public static BlurController? Instance => Singleton<BlurController>.Instance;

    public bool IsFading => fading;

    protected override void Awake()
    {
        Singleton<BlurController>.Set(this);
        if (!blur) blur = GetComponent<BlurEffect>();
    }

    public void ApplyBlurProfile(BlurProfile? profile)
    {
        if (!blur.Alive() || profile is null) return;
        blur.iterations = profile.iterations;
        blur.downSample = profile.downSample;
        blur.enabled = true;
        Fade(profile.strength, profile.fadeDuration, false);
    }

    public void ResetBlur(float duration = 0.3f)
    {
        if (!blur.Alive() || !blur.enabled) return;
        Fade(0f, duration, true);
    }

    void Fade(float to, float duration, bool switchOff)
    {
        Routines.Kill(fade);
        fade = Routines.Run(FadeRoutine(to, duration, switchOff));
    }

    IEnumerator FadeRoutine(float to, float duration, bool switchOff)
    {
        fading = true;
        var effect = blur!;
        float from = effect.strength;
        yield return Tween.Steps(duration, k => effect.strength = Mathx.Lerp(from, to, k), time: TweenTime.Unscaled, owner: effect);
        if (blur.Alive())
        {
            blur.strength = to;
            if (switchOff) blur.enabled = false;
        }
        fading = false;
    }
}

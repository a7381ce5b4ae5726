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
        float from = blur!.strength;
        for (float t = 0f; t < duration && blur.Alive(); t += Time.unscaledDeltaTime)
        {
            blur.strength = Mathx.Lerp(from, to, t / duration);
            yield return null;
        }
        if (blur.Alive())
        {
            blur.strength = to;
            if (switchOff) blur.enabled = false;
        }
        fading = false;
    }
}

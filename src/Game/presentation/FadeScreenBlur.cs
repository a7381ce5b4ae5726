namespace Ostrevane;

/// <summary>A standalone blur fader along its own curve. A new fade stops the running one: the last call wins.</summary>
public class FadeScreenBlur : ScriptBehaviour
{
    public BlurEffect? blurEffect;
    public AnimationCurve blurCurve = AnimationCurve.EaseInOut(0f, 0f, 1.5f, 1f);
    public float duration = 1.5f;
    [NonSerialized] public float timer;
    [NonSerialized] public bool animating;
    [NonSerialized] RoutineHandle _fade;

    public bool Animating => animating;

    protected override void Awake()
    {
        if (!blurEffect) blurEffect = GetComponent<BlurEffect>();
        if (blurCurve.length > 0) duration = blurCurve.LastKeyTime;
    }

    public void Enable()
    {
        enabled = true;
        Restart(FadeIn());
    }

    public void Disable() => Restart(FadeOut());

    // a routine of the scheduler, not of the component, so a fade-out goes on after the component is switched off
    void Restart(IEnumerator fade)
    {
        Routines.Kill(_fade);
        _fade = Routines.Run(fade);
    }

    IEnumerator FadeIn()
    {
        animating = true;
        timer = 0f;
        if (blurEffect.Alive()) blurEffect.enabled = true;
        while (timer <= duration)
        {
            timer += Time.deltaTime;
            if (blurEffect.Alive()) blurEffect.strength = Mathx.Clamp01(blurCurve.Evaluate(timer));
            yield return null;
        }
        animating = false;
    }

    IEnumerator FadeOut()
    {
        animating = true;
        timer = duration;
        while (timer >= 0f)
        {
            timer -= Time.deltaTime;
            if (blurEffect.Alive()) blurEffect.strength = Mathx.Clamp01(blurCurve.Evaluate(timer));
            yield return null;
        }
        if (blurEffect.Alive()) blurEffect.enabled = false;
        animating = false;
    }
}

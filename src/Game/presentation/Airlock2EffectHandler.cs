/*
 * Drives three floats of one bloom material through a timed opening. Awake writes the first look,
 * and Start then launches the Opening routine and keeps its handle so that OnDestroy can end it.
 * The routine jumps to a strong bloom and blur, holds that for two seconds, then ramps the bloom
 * down and, only once that is finished, the blur.
 */
using Mindpaw.Engine;
using Ostrevane;

/// <summary>The scripted bloom-and-blur opening of one level: a white-out that settles, then the blur clears.</summary>
public class Airlock2EffectHandler : ScriptBehaviour
{
    const string Fade = "_Fade", BloomOut = "_Bloom_Out", BlurAmount = "_Blur_amount";

    public Material? bloomShader;
    public float bloomDuration = 1f;
    public float blurDuration = 1f;
    [System.NonSerialized] public RoutineHandle killHack;

    protected override void Awake()
    {
        Set(0f, 1f, 0f);
        Player.Instance?.PlayerAnimator?.StartSleeping();
    }

    protected override void Start() => killHack = Routines.Run(Opening());

    protected override void OnDestroy() => Routines.Kill(killHack);

    void Set(float fade, float bloom, float blur)
    {
        if (bloomShader is not { } m) return;
        m.SetFloat(Fade, fade);
        m.SetFloat(BloomOut, bloom);
        m.SetFloat(BlurAmount, blur);
    }

    System.Collections.IEnumerator Opening()
    {
        yield return Wait.Seconds(0.15f);
        Set(0f, 100f, 2f);
        yield return Wait.Seconds(2f);
        // The check comes before the step, so the last pass writes with a ratio just above 1 and
        // no separate end write follows. With a duration of 1, a timer of 0.5 gives a bloom of
        // 50.5.
        for (float timer = 0f; timer <= bloomDuration;)
        {
            timer += Time.deltaTime;
            bloomShader?.SetFloat(BloomOut, Mathx.Lerp(100f, 1f, timer / bloomDuration));
            yield return null;
        }
        for (float timer = 0f; timer <= blurDuration;)
        {
            timer += Time.deltaTime;
            bloomShader?.SetFloat(BlurAmount, Mathx.Lerp(2f, 0f, timer / blurDuration));
            yield return null;
        }
    }
}

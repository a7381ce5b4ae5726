namespace Ostrevane;

/// <summary>The "_Blur_amount" blur-out both act passes share: starts at 1, eases to 0 along a curve.</summary>
static class ActBlurOut
{
    public const string BlurAmount = "_Blur_amount";

    public static void Wake(Material? m)
    {
        if (m is not null && m.HasProperty(BlurAmount)) m.SetFloat(BlurAmount, 1f);
    }

    public static IEnumerator Run(Material? m, AnimationCurve curve, float speed, Action done)
    {
        float start = m?.GetFloat(BlurAmount) ?? 0f, timer = 0f, end = curve.LastKeyTime;
        while (timer < end)
        {
            timer += Time.deltaTime * speed;
            m?.SetFloat(BlurAmount, Mathx.Lerp(start, 0f, curve.Evaluate(timer)));
            yield return null;
        }
        done();
    }
}

/// <summary>The tutorial's scenery cat: it idles, now and then blending into one of its idle variations and back.</summary>
public class TutorialCatAnimator : ScriptBehaviour
{
    const float BlendSeconds = 0.25f;

    /// <summary>
    /// Shortest (X) and longest (Y) wait in seconds, drawn afresh before each variation and again
    /// before the return to idle.
    /// </summary>
    public Vector2 idleRandomDelay = new(2.5f, 5f);
    public int totalIdleAnimations = 5;

    [NonSerialized] public Animator? animator;
    [NonSerialized] public int idleParam = Animator.StringToHash("Idle");
    [NonSerialized] public RoutineHandle updateHandle;

    protected override void Awake()
    {
        animator = GetComponentInChildren<Animator>(true);
        updateHandle = Routines.Run(Idle());
    }

    /// <summary>
    /// The routine was started on the shared runner, so it is killed here with its owner.
    /// </summary>
    protected override void OnDestroy() => Routines.Kill(updateHandle);

    IEnumerator Idle()
    {
        while (true)
        {
            yield return Wait.Seconds(RandomRange.Range(idleRandomDelay.X, idleRandomDelay.Y));
            int k = RandomRange.Range(0, Math.Max(1, totalIdleAnimations));
            // Maps the pick to a fraction of the count: with 5 idles, k = 3 blends to 0.6 and k =
            // 0 to the base idle. The Max keeps a count of zero from dividing by zero.
            float from = animator.Alive() ? animator.GetFloat(idleParam) : 0f, to = k / (float)Math.Max(1, totalIdleAnimations);
            yield return Tween.Steps(BlendSeconds, f => { if (animator.Alive()) animator.SetFloat(idleParam, Mathx.Lerp(from, to, f)); });
            yield return Wait.Seconds(RandomRange.Range(idleRandomDelay.X, idleRandomDelay.Y));
            // Returns to the base idle in one step, so the next blend starts from 0 unless other
            // code moves the parameter.
            if (animator.Alive()) animator.SetFloat(idleParam, 0f);
            yield return null;
        }
    }
}

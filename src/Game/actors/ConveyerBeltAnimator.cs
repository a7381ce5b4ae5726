/*
 * Plays one float property of the renderer's materials along a curve at each world-turn start, and
 * plays it backwards on undo. Start collects the materials and subscribes to the level; the
 * level's event then starts Animation, which pushes its undo step only after the last frame has
 * played. OnDestroy unsubscribes from the level that Start stored.
 */
using Corvella.GamePlay.ConveyerBelts;

/// <summary>
/// Runs a belt's look: at each world-turn start it plays a float property of its own renderer's materials along
/// <see cref="animationCurve"/>, and its undo plays it back.
/// </summary>
public class ConveyerBeltAnimator : ScriptBehaviour
{
    [NonSerialized] public Renderer? renderer_;
    [NonSerialized] public List<Material> shaderParams = new();
    public string shaderParameter = "";
    public AnimationCurve animationCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
    [NonSerialized] public float duration;

    [NonSerialized] LevelManager? _level;

    protected override void Start()
    {
        renderer_ = GetComponent<Renderer>();
        shaderParams.Clear();
        if (renderer_.Alive())
            foreach (var m in renderer_.materials)
                if (m is not null && m.HasProperty(shaderParameter)) shaderParams.Add(m);
        // The last key's time is the play length; at zero the loop in Animation is skipped, yet an
        // undo step is still pushed.
        duration = animationCurve.LastKeyTime;
        _level = LevelManager.Instance;
        if (_level is not null) _level.OnWorldTurnStart += OnWorldTurnStart;
    }

    protected override void OnDestroy()
    {
        if (_level is not null) _level.OnWorldTurnStart -= OnWorldTurnStart;
        _level = null;
    }

    public void OnWorldTurnStart() => Routines.Run(Animation());

    void Set(float t)
    {
        float v = animationCurve.Evaluate(t);
        foreach (var m in shaderParams) m.SetFloat(shaderParameter, v);
    }

    IEnumerator Animation()
    {
        for (float timer = 0f; timer < duration;)
        {
            timer += Time.deltaTime;
            Set(timer);
            yield return null;
        }
        RewindStack.Instance?.AddActionToStack(gameObject, (_, done, skip) =>
        {
            if (skip) done?.Invoke();
            else Routines.Run(AnimationReversed(done));
        }, false);
    }

    public IEnumerator AnimationReversed(OnCompleteAction? done)
    {
        for (float timer = duration; timer > 0f;)
        {
            // Three times as fast as forward play: a 1.5 second curve runs back in about 0.5
            // seconds.
            timer -= 3f * Time.deltaTime;
            // Once the object is gone the loop only counts down, so done is still invoked.
            if (this) Set(timer);
            yield return null;
        }
        done?.Invoke();
    }
}

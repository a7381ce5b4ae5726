namespace Corvella.CardSystem;

/// <summary>
/// The deck's place on screen. Flies cards from the deck to a slot (display), between slots (glide) and back
/// into the deck (return); each card has at most one such animation, and the kinds give way by fixed rules:
/// a display replaces only a return, a glide replaces anything, a return replaces a display or a glide.
/// </summary>
public class Deck : ScriptBehaviour
{
    public const string PopUpEvent = "event:/SFX/UI/InGame/UI_Game_Card_Pop_Up";

    /// <summary>Progress (0 to 1) of every deck animation over time.</summary>
    public AnimationCurve deckTransitionAnimationCurve = AnimationCurve.EaseInOut(0f, 0f, 0.5f, 1f);
    [NonSerialized] float deckAnimationCurveDuration;
    [NonSerialized] readonly Dictionary<Transform, ActiveAnimationRoutineData> activeAnimations = new();

    /// <summary>The running animation of a card: its routine and its kind (0 display, 1 glide, 2 return).</summary>
    public struct ActiveAnimationRoutineData
    {
        public RoutineHandle handle;
        public int state;
    }

    public const int Display = 0, Glide = 1, Return = 2;

    public float DeckAnimationCurveDuration => deckAnimationCurveDuration;

    protected override void Awake() => deckAnimationCurveDuration = deckTransitionAnimationCurve.LastKeyTime;

    /// <summary>The kind of a card's running animation, or −1.</summary>
    public int AnimationState(Transform target) => activeAnimations.TryGetValue(target, out var a) ? a.state : -1;

    /// <summary>Flies a card from the deck to a pose, turning it on the way; ignored while it flies in or glides.</summary>
    public void DisplayCard(Transform target, Vector3 endPos, Quaternion endRotation, bool playCardAudio)
    {
        if (activeAnimations.TryGetValue(target, out var running))
        {
            if (running.state != Return) return;
            Stop(target, running);
        }
        Action? popUp = playCardAudio ? () => Mindpaw.Engine.Audio.AudioSystem.PlayOneShot(PopUpEvent, transform.position) : null;
        Begin(target, Display, Animate(target, null, true, popUp, transform.position, endPos, transform.rotation, endRotation));
    }

    /// <summary>Glides a card from where it is to a pose at twice the speed, its rotation snapped to the end.</summary>
    public void MoveCardPosition(Transform target, Vector3 endPos, Quaternion endRotation, bool playSound)
    {
        if (activeAnimations.TryGetValue(target, out var running)) Stop(target, running);
        Begin(target, Glide, Animate(target, null, false, null, target.position, endPos, target.rotation, endRotation));
    }

    /// <summary>Flies a card back into the deck; with <paramref name="autoDestroy"/> it is destroyed on arrival. A second return is ignored.</summary>
    public void ReturnCard(Transform target, bool autoDestroy)
    {
        if (activeAnimations.TryGetValue(target, out var running))
        {
            if (running.state == Return) return;
            Stop(target, running);
        }
        Action? done = autoDestroy ? () => { if (target) Destroy(target.gameObject); } : null;
        Begin(target, Return, Animate(target, done, true, null, target.position, transform.position, target.rotation, transform.rotation));
    }

    void Begin(Transform target, int state, System.Collections.IEnumerator routine)
    {
        // the first step runs inside Run and may already finish; record the entry before it can be removed
        var data = new ActiveAnimationRoutineData { state = state };
        activeAnimations[target] = data;
        var h = Routines.Run(routine);
        if (activeAnimations.TryGetValue(target, out var now) && now.state == state && !now.handle.IsValid)
            activeAnimations[target] = data with { handle = h };
    }

    void Stop(Transform target, ActiveAnimationRoutineData running)
    {
        Routines.Kill(running.handle);
        activeAnimations.Remove(target);
    }

    /// <summary>The animation routine: progress by the curve, position lerped, rotation slerped (or set) each frame.</summary>
    public System.Collections.IEnumerator Animate(Transform target, Action? onAnimationComplete, bool useRotation, Action? on75PercentComplete,
        Vector3 startPos, Vector3 endPos, Quaternion startRotation, Quaternion endRotation)
    {
        bool fired = false;
        if (deckAnimationCurveDuration > 0f)
        {
            // flights that turn the card take twice the curve's time
            yield return Tween.Steps(deckAnimationCurveDuration * (useRotation ? 2f : 1f), a =>
            {
                if (!fired && a >= 0.75f)
                {
                    fired = true;
                    on75PercentComplete?.Invoke();
                }
                if (target)
                {
                    target.position = startPos + (endPos - startPos) * Mathx.Clamp01(a);
                    target.rotation = useRotation ? Quaternion.Slerp(startRotation, endRotation, Mathx.Clamp01(a)) : endRotation;
                }
            }, deckTransitionAnimationCurve);
            yield return null;
        }
        onAnimationComplete?.Invoke();
        activeAnimations.Remove(target);
    }
}

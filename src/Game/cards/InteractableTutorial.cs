/*
 * Starts a timer at each enabling and listens for a world tap from Start on; both end in
 * DisableTutorial, which fades the child UIFadeGameObject and drops the listener.
 */
using Ostrevane.UI;

namespace Ostrevane;

/// <summary>The tap hint: it fades out after the first world tap, or 3 s after it was shown, whichever comes first.</summary>
public class InteractableTutorial : ScriptBehaviour
{
    public const float ShowSeconds = 3f;

    [NonSerialized] WorldSpaceInteractionController? _taps;

    protected override void Start()
    {
        _taps = GameManager.Instance?.worldSpaceInteractionController ?? FindFirstObjectByType<WorldSpaceInteractionController>();
        _taps?.onObjectInteracted.AddListener(DisableTutorial);
    }

    protected override void OnEnable() => StartRoutine(DisableLater());

    IEnumerator DisableLater()
    {
        yield return Wait.Seconds(ShowSeconds);
        DisableTutorial();
    }

    public void DisableTutorial()
    {
        // The timer may fire after a tap has already dealt with the hint, so a destroyed or
        // inactive object is left alone.
        if (!this || !gameObject.activeInHierarchy) return;
        GetComponentInChildren<UIFadeGameObject>(true)?.Disable();
        _taps.OrNull()?.onObjectInteracted.RemoveListener(DisableTutorial);
    }

    protected override void OnDestroy() => _taps.OrNull()?.onObjectInteracted.RemoveListener(DisableTutorial);
}

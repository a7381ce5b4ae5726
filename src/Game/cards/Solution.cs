/*
 * Fades in the pictures of one stored solution, chosen by the game guide's target index, and can
 * fade them out again. Awake collects each display child's objects and renderers into lists that
 * share one index and hides them all. ShowSolutionForGameGuide then starts Display, which launches
 * one Fade per renderer, so Awake must have run first.
 */
namespace Ostrevane;

/// <summary>
/// The level's solution display: child k pictures stored solution k as pictures that fade in one after another and,
/// after a hold, out again. A child named with "world" is scenery that stays visible and is no display.
/// </summary>
public class Solution : ScriptBehaviour
{
    const float FadeSeconds = 0.5f;
    const string AlphaName = "_Alpha";

    public static readonly int Alpha = AlphaName.GetHashCode(StringComparison.Ordinal);

    public bool fadeOutSolution = true;
    public bool overrideSolutionFadeOutDelay;
    public float solutionFadeOutOverrideDelay = 10f;

    [NonSerialized] public List<GameObject[]> solutionItems = new();
    [NonSerialized] public List<Renderer[]> solutionItemRenderers = new();
    [NonSerialized] public GameGuide? _gameGuide;
    [NonSerialized] public bool shownSolution;
    [NonSerialized] readonly List<Transform> _displays = new();

    /// <summary>The display children, in order; child k of these belongs to solution k.</summary>
    public IReadOnlyList<Transform> Displays => _displays;

    protected override void Awake()
    {
        foreach (Transform child in transform)
        {
            // Scenery takes no index: children "A", "World" and "B" give display 0 for A and
            // display 1 for B.
            if (child.gameObject.name.ToLowerInvariant().Contains("world"))
            {
                child.gameObject.SetActive(true);
                continue;
            }
            child.gameObject.SetActive(false);
            var items = child.GetComponentsInChildren<Transform>(true).Select(t => t.gameObject).ToArray();
            var renderers = child.GetComponentsInChildren<Renderer>(true).ToArray();
            solutionItems.Add(items);
            solutionItemRenderers.Add(renderers);
            _displays.Add(child);
            foreach (var go in items) go.SetActive(false);
            foreach (var r in renderers) r.gameObject.SetActive(false);
        }
        _gameGuide = GameGuide.Instance;
    }

    /// <summary>Starts the display once per level load; later calls do nothing.</summary>
    public void ShowSolutionForGameGuide()
    {
        if (shownSolution) return;
        shownSolution = true;
        if (!gameObject.activeInHierarchy) gameObject.SetActive(true);
        StartRoutine(Display());
    }

    IEnumerator Display()
    {
        while (!_gameGuide)
        {
            _gameGuide = GameGuide.Instance;
            if (!_gameGuide) yield return null;
        }
        int t = _gameGuide!.TargetSolution;
        // An index with no display child ends the routine with nothing shown.
        if (t < 0 || t >= _displays.Count) yield break;
        _displays[t].gameObject.SetActive(true);
        // The fallback of 0.3 gives 0.1 seconds between starts. Fades last 0.5 seconds and are not
        // awaited, so neighbours overlap.
        float offset = (GameManager.Instance?.settings.OrNull()?.SolutionCascadeOffset ?? 0.3f) / 3f;
        foreach (var r in solutionItemRenderers[t])
        {
            Routines.Run(Fade(r, true));
            yield return Wait.Seconds(offset);
        }
        if (!fadeOutSolution) yield break;
        float hold = overrideSolutionFadeOutDelay ? GameManager.Instance?.settings.OrNull()?.SolutionHideDelay ?? solutionFadeOutOverrideDelay : solutionFadeOutOverrideDelay;
        yield return Wait.Seconds(hold);
        foreach (var r in solutionItemRenderers[t])
        {
            Routines.Run(Fade(r, false));
            yield return Wait.Seconds(offset);
        }
        // Outlasts the 0.5 second fade of the last picture, so the display is not hidden halfway
        // through it.
        yield return Wait.Seconds(0.75f);
        if (_displays[t]) _displays[t].gameObject.SetActive(false);
    }

    static IEnumerator Fade(Renderer r, bool fadeIn)
    {
        if (!r) yield break;
        if (fadeIn)
        {
            r.gameObject.SetActive(true);
            var parent = r.transform.parent;
            // Awake switched off the nested objects too, so a renderer under an inactive parent
            // would stay hidden without this.
            if (!r.gameObject.activeInHierarchy && parent is not null) parent.gameObject.SetActive(true);
        }
        float t = fadeIn ? 0f : FadeSeconds;
        while (true)
        {
            // Checked each frame because the renderer can be destroyed mid-fade. A material
            // without the property skips fading: it shows at once, and on the way out disappears
            // only when Display hides the child.
            if (!r || r.sharedMaterial is not { } shared || !shared.HasProperty(AlphaName)) yield break;
            t = Mathx.Clamp(t + (fadeIn ? Time.deltaTime : -Time.deltaTime), 0f, FadeSeconds);
            r.material!.SetFloat(AlphaName, t / FadeSeconds);
            // Tested after the write, so the exact end value of 1 or 0 reaches the material.
            if (fadeIn ? t >= FadeSeconds : t <= 0f) break;
            yield return null;
        }
        if (!fadeIn && r) r.gameObject.SetActive(false);
    }
}

using CV;

namespace Ostrevane.UI;

/// <summary>
/// The credits roll of the scene "Credits": a black cover fades in, the makers and the third-party pieces roll up
/// at 30 frames a second, the cover fades out and the scene unloads itself. However the roll ends (also when the
/// menu unloads it early) the frame rate comes back.
/// </summary>
public class UICredits : ScriptBehaviour
{
    const float CoverSeconds = 2.5f;
    const int RollFrameRate = 30;

    public CanvasGroup? _black;
    [NonSerialized] public bool _animating;
    public bool _rollCreditsOnEnable = true;
    public bool _loadMenuSceneOnFinished;
    public GameObject? portraitTeam;
    public GameObject? LandscapeTeam;
    [NonSerialized] public int originalFrameTarget;
    [NonSerialized] public PlayableDirector? creditsDirector;
    /// <summary>Seconds the team lists take to roll through.</summary>
    public float rollSeconds = 40f;
    /// <summary>Height the lists travel from below the screen to above it, in canvas units.</summary>
    public float rollDistance = 3400f;
    [NonSerialized] bool _holdingFrameRate;
    [NonSerialized] bool _finishing;

    protected override void OnEnable()
    {
        creditsDirector = GetComponentInChildren<PlayableDirector>(true);
        bool landscape = OrientationController.CurrentOrientation == SimpleOrientation.Landscape;
        LandscapeTeam.OrNull()?.SetActive(landscape);
        portraitTeam.OrNull()?.SetActive(!landscape);
        if (_rollCreditsOnEnable) RollCredits();
    }

    public void RollCredits()
    {
        if (_animating) return;
        _animating = true;
        if (SceneController.Instance is not { } loader || loader.CurrentScene <= 77)
            foreach (var director in FindObjectsByType<PlayableDirector>())
                if (director != creditsDirector) director.Stop();
        if (!_holdingFrameRate)
        {
            originalFrameTarget = Application.targetFrameRate;
            _holdingFrameRate = true;
        }
        Application.targetFrameRate = RollFrameRate;
        StartRoutine(Roll());
    }

    IEnumerator Roll()
    {
        yield return FadeCover(0f, 1f);
        var team = (LandscapeTeam.OrNull()?.activeSelf == true ? LandscapeTeam : portraitTeam).OrNull()?.GetComponent<RectTransform>();
        if (team is not null)
        {
            var start = team.anchoredPosition;
            for (float t = 0f; t < rollSeconds; t += Time.unscaledDeltaTime)
            {
                team.anchoredPosition = start + new Vector2(0f, rollDistance * t / rollSeconds);
                yield return null;
            }
        }
        OnDirectorFinished();
    }

    public void OnDirectorFinished()
    {
        if (_finishing) return;
        _finishing = true;
        RestoreFrameRate();
        StartRoutine(FadeOutAndUnload());
    }

    IEnumerator FadeOutAndUnload()
    {
        yield return FadeCover(1f, 0f);
        _animating = false;
        // back on the about page the roll was opened from
        if (FindFirstObjectByType<RootUIController>() is { mainMenuState: RootUIController.MenuState.Credits } shell) shell.mainMenuState = RootUIController.MenuState.About;
        bool toMenu = _loadMenuSceneOnFinished && SceneController.Instance is { MenuLoaded: false };
        SceneManager.UnloadSceneAsync(ShowCreditsBehaviour.CreditsScene);
        if (toMenu) SceneController.Instance?.LoadSceneAsync(SCENE_INDEX_DEFINES.MENU);
        GameManager.Instance?.UnlockGameControls(true, true);
    }

    IEnumerator FadeCover(float from, float to)
    {
        if (!_black.Alive()) yield break;
        for (float t = 0f; t < CoverSeconds; t += Time.unscaledDeltaTime)
        {
            if (_black.Alive()) _black.alpha = Mathx.Lerp(from, to, t / CoverSeconds);
            yield return null;
        }
        if (_black.Alive()) _black.alpha = to;
    }

    void RestoreFrameRate()
    {
        if (!_holdingFrameRate) return;
        _holdingFrameRate = false;
        Application.targetFrameRate = originalFrameTarget;
    }

    protected override void OnDestroy()
    {
        RestoreFrameRate();
        GameManager.Instance?.UnlockGameControls(true, true);
    }
}

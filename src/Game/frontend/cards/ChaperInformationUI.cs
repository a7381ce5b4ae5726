using CV;
using Corvella.Audio;

namespace Ostrevane.UI;

/// <summary>
/// The act title card of the scene "ChapterStartScenes": shows the act's picture, number and name, preloads the
/// act's first level, stays up at least 5 s, hands over to the level-name card and activates the level.
/// </summary>
public class ChaperInformationUI : ScriptBehaviour
{
    /// <summary>The least time the card shows while the act's first level preloads.</summary>
    public const float MinimumShowSeconds = 5f;

    public ChapterInformation? chapterInformationLandscape;
    public ChapterInformation? chapterInformationPortrait;
    [NonSerialized] public Ostrevane.ChapterInformation? chapterInformation;
    public GameObject? uiRoot;
    [NonSerialized] public Camera? chapterCamera;
    [NonSerialized] public RoutineHandle updateHandle;
    [NonSerialized] public AnimateCanvasGroupOnEnable? fadeGroup;

    /// <summary>True while either view fades or fills.</summary>
    public bool Fading =>
        chapterInformationLandscape is { } l && l && (l.Loading || l.FadeGroup is { Animating: true })
        || chapterInformationPortrait is { } p && p && (p.Loading || p.FadeGroup is { Animating: true });

    protected override void Awake()
    {
        chapterInformation = Resources.Load<Ostrevane.ChapterInformation>("ChapterInformation");
        if (chapterInformation is null) Log.Error("ChaperInformationUI: no \"ChapterInformation\" resource; the card names no act");
        chapterCamera = gameObject.scene.GetRootGameObjects().Select(o => o.GetComponent<Camera>()).FirstOrDefault(c => c is not null);
        chapterCamera.OrNull()?.gameObject.SetActive(false);
        chapterInformationLandscape.OrNull()?.gameObject.SetActive(false);
        chapterInformationPortrait.OrNull()?.gameObject.SetActive(false);
        uiRoot.OrNull()?.SetActive(false);
    }

    /// <summary>Fills and shows the card for act <paramref name="chapterID"/> in the current orientation.</summary>
    public void ShowInformationForChapter(int chapterID)
    {
        var view = OrientationController.CurrentOrientation == SimpleOrientation.Landscape ? chapterInformationLandscape : chapterInformationPortrait;
        if (!view.Alive())
        {
            Log.Error("ChaperInformationUI: no view for the current orientation; the act card stays hidden");
            return;
        }
        // a view must be active for its fill to run
        view.gameObject.SetActive(true);
        view.Set(chapterID, () =>
        {
            fadeGroup = view.FadeGroup;
            uiRoot.OrNull()?.SetActive(true);
            chapterCamera.OrNull()?.gameObject.SetActive(true);
            fadeGroup.OrNull()?.Animate();
            AudioManager.Instance?.StopFMODBackgroundAudio();
        });
    }

    /// <summary>The build index act <paramref name="chapterID"/> starts at; -1 when the act data has no entry for it.</summary>
    public int TargetScene(int chapterID) =>
        chapterInformation is { } acts && chapterID >= 1 && chapterID <= acts.info.Count ? acts.info[chapterID - 1].chapterTargetScene + 1 : -1;

    /// <summary>Preloads the act's first level and hands over to it once it is ready and the card has shown long enough.</summary>
    public void BeginLoadOnNextScene(int chapterID)
    {
        if (SceneController.Instance is not { } loader) return;
        int target = TargetScene(chapterID);
        if (!loader.PreloadScene(target, false))
        {
            loader.CancelActTransitionToMenu();
            return;
        }
        updateHandle = StartRoutine(HandOver(loader, target));
    }

    IEnumerator HandOver(SceneController loader, int target)
    {
        double shown = Time.realtimeSinceStartupAsDouble;
        while (!loader.PreloadComplete) yield return null;
        while (Time.realtimeSinceStartupAsDouble - shown < MinimumShowSeconds) yield return null;
        if (fadeGroup.Alive())
        {
            fadeGroup.AnimateReversed();
            while (fadeGroup.Alive() && fadeGroup.Animating) yield return null;
            fadeGroup.OrNull()?.gameObject.SetActive(false);
        }
        if (LevelIntro.Instance is { } card)
        {
            card.DoPlayLevelNameIntro(target);
            while (LevelIntro.Instance is { IsAnimating: true }) yield return null;
        }
        loader.ActivatePreloadedScene(new Color(0f, 0f, 0f, 1f), false, true, null, true);
        chapterCamera.OrNull()?.gameObject.SetActive(false);
        uiRoot.OrNull()?.SetActive(false);
        loader.UnloadChapterInformation();
    }

    protected override void OnDestroy()
    {
        chapterInformationLandscape.OrNull()?.Unset();
        chapterInformationPortrait.OrNull()?.Unset();
    }
}

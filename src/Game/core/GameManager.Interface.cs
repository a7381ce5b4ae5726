using Corvella.Collectable;

namespace Ostrevane;

// The in-level interface, the pause triggers, the colour-blind filter, the menu and game manager objects.
public partial class GameManager
{
    const float InterfaceFade = 0.5f;

    /// <summary>The camera object that carries the colour-blindness filter.</summary>
    public GameObject? cardCamera;
    public CanvasGroup? inGameUiCanvasGroupLandscape;
    public CanvasGroup? inGameUiCanvasGroupPortrait;
    /// <summary>In-level controls switched by <see cref="SetInGameUiVisibilityNotPause"/>.</summary>
    public List<GameObject> inGameUINotPause = new();
    /// <summary>Manager objects switched off while the main menu is shown.</summary>
    public List<Transform> managersToDisableOnMenu = new();

    [NonSerialized] bool visible;
    [NonSerialized] RoutineHandle uiVisibilityHandle;

    /// <summary>The in-level interface of the current orientation.</summary>
    public CanvasGroup? InGameUiCanvasGroup =>
        (CV.OrientationController.CurrentOrientation == CV.SimpleOrientation.Landscape ? inGameUiCanvasGroupLandscape : inGameUiCanvasGroupPortrait).OrNull();

    public bool InGameUiVisible => visible;

    public void HideInGameUI(bool immediate, bool force)
    {
        if (!force && !visible) return;
        visible = false;
        foreach (var plate in BackingPlates()) plate.gameObject.SetActive(false);
        Routines.Kill(uiVisibilityHandle);
        if (immediate)
        {
            if (InGameUiCanvasGroup is { } group)
            {
                group.alpha = 0f;
                group.gameObject.SetActive(false);
            }
        }
        else uiVisibilityHandle = Routines.Run(FadeInterface(false));
    }

    public void ShowInGameUI(bool immediate)
    {
        if (visible || SceneController.Instance?.CurrentScene == SCENE_INDEX_DEFINES.EPILOGUE) return;
        visible = true;
        foreach (var plate in BackingPlates())
        {
            plate.gameObject.SetActive(true);
            if (plate.GetComponent<SpriteRenderer>() is { } sr) sr.color = new Color(1, 1, 1, 1);
        }
        Routines.Kill(uiVisibilityHandle);
        if (immediate)
        {
            if (InGameUiCanvasGroup is { } group)
            {
                group.gameObject.SetActive(true);
                group.alpha = 1f;
            }
        }
        else uiVisibilityHandle = Routines.Run(FadeInterface(true));
    }

    static IEnumerable<Transform> BackingPlates() =>
        CardManager.Instance?.backingPlateTransforms.Where(t => t) ?? Enumerable.Empty<Transform>();

    System.Collections.IEnumerator FadeInterface(bool show)
    {
        float start = InGameUiCanvasGroup?.alpha ?? 0f, end = show ? 1f : 0f;
        if (show) InGameUiCanvasGroup.OrNull()?.gameObject.SetActive(true);
        yield return Tween.Steps(InterfaceFade, k =>
        {
            if (InGameUiCanvasGroup is { } group) group.alpha = Mathx.Lerp(start, end, k);
        });
        if (!show) InGameUiCanvasGroup.OrNull()?.gameObject.SetActive(false);
    }

    /// <summary>Makes each in-level control's button take presses or not; an object without a button is switched instead.</summary>
    public void SetInGameUiVisibilityNotPause(bool visibility)
    {
        foreach (var go in inGameUINotPause)
        {
            if (!go) continue;
            if (go.GetComponent<Button>() is { } button) button.interactable = visibility;
            else go.SetActive(visibility);
        }
    }

    public void ChangeColourBlind(int value)
    {
        if (cardCamera.Alive() && cardCamera.GetComponent<ColorBlindFilter>() is { } filter) filter.mode = value;
    }

    public void SetMenuManagers()
    {
        foreach (var t in managersToDisableOnMenu) t.OrNull()?.gameObject.SetActive(false);
    }

    public void SetGameManagers()
    {
        foreach (var t in managersToDisableOnMenu) t.OrNull()?.gameObject.SetActive(true);
    }

    // ---- pause ------------------------------------------------------------------------------

    /// <summary>
    /// Escape or the pause action opens the menu in a level; the pause action also closes it (Escape closing is the
    /// menu's own). A press the menu already answered in this frame changes nothing more, and nothing opens during a load.
    /// </summary>
    protected override void Update()
    {
        bool escape = Input.GetKeyDown(KeyCode.Escape), pause = Input.Player(0).GetButtonDown("Pause");
        if ((!escape && !pause) || LevelManager.Instance is null || PauseMenu.Instance is not { } menu || PauseMenu.ChangedThisFrame) return;
        // the press that closes (or would close) the collectable viewer does not pause
        if (CollectableViewer.Instance is { systemActive: true } || CollectableViewer.ClosedThisFrame) return;
        if (!menu.gameObject.activeInHierarchy)
        {
            if (!PauseMenu.MayOpen) return;
            menu.gameObject.SetActive(true);
            if (pause) menu.SelectFirstElement();
        }
        else if (pause && !escape) menu.Hide(false);
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) PauseInBackground();
    }

    protected override void OnApplicationFocus(bool focused)
    {
        if (!focused) PauseInBackground();
    }

    void PauseInBackground()
    {
        if (SceneController.Instance is not { MenuLoaded: false }) return;
        if (CollectableViewer.Instance is { systemActive: true } viewer) viewer.HideCollectable();
        if (PauseMenu.MayOpen) PauseMenu.Instance.OrNull()?.gameObject.SetActive(true);
    }

    /// <summary>A menu open when a load is asked for closes first, so it never stands over the next scene.</summary>
    static void ClosePauseMenuForLoad()
    {
        if (PauseMenu.IsPaused) PauseMenu.Instance.OrNull()?.Hide(false);
    }
}

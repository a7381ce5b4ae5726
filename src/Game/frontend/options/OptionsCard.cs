/*
 * Activating the object drives everything: OnEnable records the state of the hand, taps, cards and
 * interface in four flags, then changes that state and lets ShowGroups fade the groups in.
 * HideOptions cancels that routine and starts HideGroups, which animates the groups out, waits for
 * the blur, restarts the held cut-scenes, restores what the flags recorded and switches the object
 * off. Restart and BackToMenu report to analytics, go through HideOptions and then request a scene
 * load.
 */
namespace Ostrevane;

/// <summary>
/// A simpler in-level options overlay: switching it on blurs the level, locks the controls, sends the cards away,
/// holds the playing cut-scenes and fades its groups in one after another; hiding plays them out in reverse and gives
/// back what it found at opening. Nothing opens it yet.
/// </summary>
public class OptionsCard : ScriptBehaviour
{
    static OptionsCard? instance;
    public AudioMixer? audioMixer;
    public BlurProfile? blurProfile = new();
    public List<OptionsCanvasGroups> optionsCanvasGroups = new();
    public AnimateCanvasGroupOnEnable? backgroundColor;
    /// <summary>
    /// Directors that OnEnable slowed to speed 0; HideGroups sets them running again and empties
    /// the list.
    /// </summary>
    [NonSerialized] public List<PlayableDirector> playableDirectorsToContinue = new();
    public Slider? backgoundAudioSlider;
    public Slider? VOAudioSlider;
    public Slider? SFXAudioSlider;
    public Toggle? skipRewindToggle;
    public Toggle? playerGridToggle;
    public Toggle? subtitleToggle;
    public Text? gameGuideText;
    public EngineEvent onHideComplete = new();
    public static bool visible;
    /// <summary>
    /// Written by OnEnable before it changes anything and read by HideGroups, so they must keep
    /// their values while the card is open.
    /// </summary>
    [NonSerialized] bool handWasLocked, tapsWereEnabled, cardsWereVisible, interfaceWasVisible;

    /// <summary>
    /// Statics outlive a scene, so the engine reset has to clear them by hand.
    /// </summary>
    static OptionsCard() => EngineSystems.OnReset(nameof(OptionsCard), () =>
    {
        instance = null;
        visible = false;
    });

    public static OptionsCard? Instance => instance.OrNull();

    protected override void Awake()
    {
        instance = this;
        // Plays the out animation from the last group to the first, the same order HideGroups
        // uses. Groups without a live target are skipped.
        for (int i = optionsCanvasGroups.Count - 1; i >= 0; i--) optionsCanvasGroups[i].target.OrNull()?.AnimateReversed();
    }

    protected override void OnDestroy()
    {
        // Clears the reference only if it still points here, so a newer card that took over in
        // Awake keeps its place.
        if (instance == this) instance = null;
    }

    protected override void OnEnable()
    {
        var gm = GameManager.Instance;
        var hand = CardManager.Instance;
        var taps = gm?.worldSpaceInteractionController;
        // These four reads must come before the hide and lock calls below; read later they would
        // record the card's own changes and closing would restore those. A missing manager counts
        // as not locked, not enabled or not visible.
        handWasLocked = hand?.Locked ?? false;
        tapsWereEnabled = taps.Alive() && taps.enabled;
        cardsWereVisible = hand?.visible ?? false;
        interfaceWasVisible = gm?.InGameUiVisible ?? false;
        gm?.HideInGameUI(false, false);
        if (blurProfile is not null) BlurController.Instance?.ApplyBlurProfile(blurProfile);
        gm?.LockGameControls(true, true);
        backgroundColor.OrNull()?.Animate();
        hand?.SetCardVisibility(false);
        StartRoutine(ShowGroups());
        playableDirectorsToContinue.Clear();
        foreach (var director in FindObjectsByType<PlayableDirector>())
        {
            // The graph is checked because a root playable can only be fetched from a valid one.
            // Directors that are not playing stay out of the list, so closing does not set them
            // going.
            if (director.state != PlayState.Playing || !director.playableGraph.IsValid()) continue;
            // Speed 0 freezes the cut-scene at its current time without pausing or stopping the
            // director.
            director.playableGraph.GetRootPlayable(0).SetSpeed(0);
            playableDirectorsToContinue.Add(director);
        }
    }

    // the component keeps itself on so the next activation of its object runs it again
    protected override void OnDisable() => enabled = true;

    IEnumerator ShowGroups()
    {
        visible = true;
        foreach (var group in optionsCanvasGroups)
        {
            // Each delay counts from the group before, so delays of 0, 0.2 and 0.3 start the
            // groups at about 0, 0.2 and 0.5 seconds.
            if (group.delayInFromPrevious > 0f) yield return Wait.Seconds(group.delayInFromPrevious);
            group.target.OrNull()?.Animate();
        }
    }

    public void HideOptions(bool unlockControls)
    {
        visible = false;
        // Ends a ShowGroups still waiting on a delay; otherwise it would fade further groups in
        // while HideGroups fades them out.
        StopAllRoutines();
        StartRoutine(HideGroups(unlockControls));
    }

    IEnumerator HideGroups(bool unlockControls)
    {
        // The cards return first, while the groups are still fading; the interface and controls
        // wait until the blur is gone.
        if (cardsWereVisible) CardManager.Instance?.SetCardVisibility(true);
        // Runs from last to first. With three groups and an out delay of 0.1 each, the third
        // starts at 0.1, the second at 0.2 and the first at 0.3 seconds.
        for (int i = optionsCanvasGroups.Count - 1; i >= 0; i--)
        {
            var group = optionsCanvasGroups[i];
            if (group.delayOutFromPrevious > 0f) yield return Wait.Seconds(group.delayOutFromPrevious);
            group.target.OrNull()?.AnimateReversed();
        }
        while (optionsCanvasGroups.Any(g => g.target.Alive() && g.target.Animating)) yield return null;
        // Reached once no live group is animating, so the level stays blurred behind the groups
        // until they have finished.
        BlurController.Instance?.ResetBlur();
        backgroundColor.OrNull()?.AnimateReversed();
        while (BlurController.Instance is { Fading: true }) yield return null;
        // A director may have been destroyed or lost its graph while the card was open, so both
        // are checked again before its speed is set.
        foreach (var director in playableDirectorsToContinue)
            if (director && director.playableGraph.IsValid()) director.playableGraph.GetRootPlayable(0).SetSpeed(1);
        playableDirectorsToContinue.Clear();
        var gm = GameManager.Instance;
        // The first argument is inverted: a hand already locked at opening passes false here. With
        // unlockControls false the controls stay locked and the caller has to release them.
        if (unlockControls) gm?.UnlockGameControls(!handWasLocked, tapsWereEnabled);
        if (interfaceWasVisible) gm?.ShowInGameUI(false);
        onHideComplete.Invoke();
        // Must stay last, because this routine runs on the object it switches off. Listeners of
        // onHideComplete therefore still find the object active.
        gameObject.SetActive(false);
    }

    public void Restart()
    {
        // Without a scene controller the index is -1, and that value goes into the report.
        int scene = SceneController.Instance?.CurrentScene ?? -1;
        AnalyticsManager.ReportLevelRestart(GameManager.SceneName(scene), scene);
        HideOptions(true);
        SceneController.Instance?.LoadSceneAsync(SceneManager.GetActiveScene().buildIndex);
    }

    public void BackToMenu()
    {
        int scene = SceneController.Instance?.CurrentScene ?? -1;
        AnalyticsManager.ReportLevelQuit(GameManager.SceneName(scene), scene);
        HideOptions(true);
        SceneController.Instance?.LoadSceneAsync(SCENE_INDEX_DEFINES.MENU);
    }

    /// <summary>
    /// The value goes to the mixer parameter unconverted, so the slider's range has to be in the
    /// unit that parameter expects.
    /// </summary>
    public void SetBackgroundAudioVolume(float v) => audioMixer.OrNull()?.SetFloat("BackgroundVolume", v);
    public void SetSFXAudioVolume(float v) => audioMixer.OrNull()?.SetFloat("SFXVolume", v);
    public void SetVoiceOverAudioVolume(float v) => audioMixer.OrNull()?.SetFloat("VoiceOver", v);
    public void SetRewindSkip(bool value) { }
    public void SetPlayerGrid(bool value) { }
    public void ToggleGameGuide() { }
    public void Prepopulate() { }
}

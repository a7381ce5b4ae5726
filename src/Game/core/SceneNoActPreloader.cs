namespace Ostrevane;

/// <summary>
/// The first half of act 5's first level: it holds the second half preloaded while the level is played, and when the
/// cat reaches its trigger it builds up (panels switch on around the floating cat, the camera shakes, the picture
/// blooms out) and hands over to the second half without a level-name card, keeping the camera's turn and zoom.
/// The hand, the taps and the rewind stay locked from the trigger until the second half shows.
/// </summary>
public class SceneNoActPreloader : ScriptBehaviour
{
    public const string CameraTransformKey = "CameraTransform";
    public static readonly string BloomOut = "_Bloom_Out";
    public static readonly string Boost = "_Boost";
    static readonly Color White = new(1f, 1f, 1f, 1f);

    public bool useTriggerForActivation = true;
    public List<GameObject> ElectricPanels = new();
    public List<GameObject> ElectricCullingPanels = new();
    public List<GameObject> ElectricMiddle = new();
    public List<Renderer> renderers = new();
    [NonSerialized] public List<Material> electricPanelShader = new();
    [NonSerialized] public Material? bloomShader;
    public BackgroundPostProcessingBehaviour? post;
    /// <summary>The build index whose held preload this scene switches to.</summary>
    public int nextBuildIndex = SCENE_INDEX_DEFINES.ACT_5_1_2;

    [NonSerialized] bool buildingUp;
    [NonSerialized] bool activated;

    /// <summary>The build-up has started (the cat reached the trigger); it runs once.</summary>
    public bool BuildingUp => buildingUp;
    /// <summary>The hand-over to the held scene has been asked of the loader.</summary>
    public bool Activated => activated;

    // before any start: the camera rig takes its screen-look material from the pass when it starts
    protected override void Awake()
    {
        post ??= FindObjectsByType<BackgroundPostProcessingBehaviour>().OrderBy(p => p.gameObject.scene == gameObject.scene ? 0 : 1).FirstOrDefault();
        if (post.Alive() && post.material is { } screen)
        {
            bloomShader = new Material(screen);
            post.material = bloomShader;
            bloomShader.SetFloat(BloomOut, 1f);
        }
        var first = renderers.FirstOrDefault(r => r.Alive() && r.sharedMaterial is not null);
        if (first?.sharedMaterial is { } panel)
        {
            var copy = new Material(panel);
            foreach (var r in renderers) if (r.Alive()) r.sharedMaterial = copy;
            electricPanelShader = renderers.Where(r => r.Alive()).Select(_ => copy).ToList();
            foreach (var m in electricPanelShader) m.SetFloat(Boost, 0f);
        }
    }

    protected override void Start() => StartRoutine(PreloadNext());

    IEnumerator PreloadNext()
    {
        // the load of this scene is still completing
        while (SceneController.Instance is { Loading: true }) yield return null;
        var loader = SceneController.Instance;
        // left (or being left) before the preload could start: nothing to hold
        if (loader is null || loader.cacnelToMenuFrom5_1 || loader.CurrentScene != gameObject.scene.buildIndex) yield break;
        loader.PreloadScene(nextBuildIndex, true);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Player") || !useTriggerForActivation) return;
        // a second entry during the build-up changes nothing
        if (buildingUp) return;
        buildingUp = true;
        GameManager.Instance?.HideInGameUI(false, false);
        CardManager.Instance?.SetCardVisibility(false);
        LockForSwitch();
        StartRoutine(BuildUp());
    }

    /// <summary>
    /// Hand, taps and rewind stay locked through the build-up: the lock is held as a cut-scene's, so the end of the
    /// turn that brought the cat here unlocks nothing; the second half's load frees them.
    /// </summary>
    static void LockForSwitch()
    {
        GameManager.Instance?.LockGameControlsTimeline(true, true, true);
        RewindStack.timelineRewindAvailable = false;
        RewindStack.rewindAvailable = false;
    }

    IEnumerator BuildUp()
    {
        StartRoutine(PanelSequence(ElectricPanels));
        StartRoutine(PanelSequence(ElectricCullingPanels));
        Player.Instance?.PlayerAnimator?.StartFloating();
        yield return Wait.Seconds(6f);

        CameraController.Instance?.SetShakePersistenca(true, 0.1f, true);
        foreach (var m in electricPanelShader) StartRoutine(BoostRamp(m));
        yield return Wait.Seconds(2f);

        StartRoutine(PanelSequence(ElectricMiddle));
        yield return Wait.Seconds(5f);

        for (float elapsed = 0f; ;)
        {
            elapsed += Time.deltaTime;
            bloomShader?.SetFloat(BloomOut, Mathx.Lerp(1f, 20f, Mathx.Clamp01(elapsed / 0.5f)));
            if (elapsed > 0.5f) break;
            yield return null;
        }
        SceneController.Instance?.SetLoadingScreenObjects(false);
        ActivateScene();
    }

    static IEnumerator PanelSequence(List<GameObject> panels)
    {
        foreach (var panel in panels)
        {
            if (!panel) continue;
            panel.SetActive(true);
            Emit(panel);
            if (panel.transform.childCount > 0) Emit(panel.transform.GetChild(0).gameObject);
            yield return Wait.Seconds(RandomRange.Range(0.3f, 0.7f));
        }
    }

    static void Emit(GameObject go)
    {
        if (go.GetComponent<ParticleSystem>() is not { } particles) return;
        particles.emission.enabled = true;
        if (!particles.isPlaying) particles.Play();
    }

    static IEnumerator BoostRamp(Material material)
    {
        float duration = RandomRange.Range(1f, 3f);
        for (float elapsed = 0f; ;)
        {
            elapsed += Time.deltaTime;
            material.SetFloat(Boost, Mathx.Lerp(0f, 1f, Mathx.Clamp01(elapsed / duration)));
            if (elapsed > duration) yield break;
            yield return null;
        }
    }

    /// <summary>
    /// Hands over to the held preload: the camera's values are kept, the cover whites out, this scene goes and the
    /// cat stays where it stands. Once only, and only while the preload is held and no cancel runs.
    /// </summary>
    public void ActivateScene()
    {
        var loader = SceneController.Instance;
        if (activated) return;
        if (loader is null || !loader.PreLoading || loader.preloadIDX != nextBuildIndex || loader.cacnelToMenuFrom5_1)
        {
            Log.Warning($"SceneNoActPreloader: build index {nextBuildIndex} is not held preloaded; no switch");
            return;
        }
        activated = true;
        if (CameraController.Instance is { } rig) loader.DataToPreserveFromScene[CameraTransformKey] = rig.GetValues();
        // this half's hand and the last move's path go with it; the second half deals its own
        CardManager.Instance?.ClearCards();
        Player.Instance?.gridPreview.OrNull()?.DestroyPath();
        var bloom = bloomShader;
        loader.ActivatePreloadedScene(White, true, false, () =>
        {
            if (loader.DataToPreserveFromScene.Remove(CameraTransformKey, out var values)) CameraController.Instance?.SetValue(values);
            bloom?.SetFloat(BloomOut, 1f);
            loader.SetLoadingScreenObjects(true);
            GameManager.Instance?.LockGameControlsTimeline(false, false, true);
        }, true);
    }
}

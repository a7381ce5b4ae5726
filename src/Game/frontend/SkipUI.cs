using CV;

namespace Ostrevane.UI;

/// <summary>
/// Hold-to-skip of cut-scenes: while the input manager reports Cancel held and a cut-scene plays, the prompt shows
/// in the subtitle line and the sliders fill; at <see cref="skipDuration"/> the registered supervisor ends its
/// cut-scenes. One instance per screen orientation; the one matching the current orientation is active.
/// </summary>
public class SkipUI : ScriptBehaviour
{
    public const string PromptFile = "Menu", PromptKey = "SkipButton";
    const int LastSkippableScene = 77;

    static SkipUI? m_instance;
    static TimelineController? current;

    public Slider[] skipSliders = [];
    public float skipDuration = 1.5f;
    [NonSerialized] public float currentSkipTimer;
    [NonSerialized] public bool skipEnabled;
    /// <summary>True while a cut-scene has skipping locked: no prompt on taps, no hold.</summary>
    [NonSerialized] public bool IsLocked;
    public SimpleOrientation targetOrientation;
    [NonSerialized] OrientationController? _orientation;

    static SkipUI() => EngineSystems.OnReset(nameof(SkipUI), () => { m_instance = null; current = null; });

    public static SkipUI? Instance => m_instance.OrNull();

    /// <summary>The supervisor a completed hold stops.</summary>
    public static TimelineController? Current => current.OrNull();

    public bool IsVisible => currentSkipTimer > 0f || Line?.key == PromptKey;

    static LocalizedText? Line => LocalizationManager.Instance?.subtitleTrack.OrNull()?.subText.OrNull();

    protected override void Awake()
    {
        current = null;
        _orientation = OrientationController.Instance;
        _orientation?.OnOrientationChanged.AddListener(ApplyOrientation);
        SceneManager.sceneLoaded += OnSceneLoaded;
        ApplyOrientation(OrientationController.CurrentOrientation);
    }

    protected override void Start()
    {
        foreach (var s in skipSliders)
            if (s.Alive()) { s.minValue = 0f; s.maxValue = skipDuration; }
    }

    protected override void OnDestroy()
    {
        _orientation?.OnOrientationChanged.RemoveListener(ApplyOrientation);
        SceneManager.sceneLoaded -= OnSceneLoaded;
        if (ReferenceEquals(m_instance, this)) m_instance = null;
    }

    // a cut-scene left mid-lock (level left or reset) must not keep every later cut-scene from being skipped
    void OnSceneLoaded(Scene scene, LoadSceneMode mode) => IsLocked = false;

    void ApplyOrientation(SimpleOrientation orientation)
    {
        bool mine = orientation == targetOrientation;
        if (mine) m_instance = this;
        gameObject.SetActive(mine);
    }

    static int CurrentBuildIndex => SceneController.Instance?.CurrentScene ?? SceneManager.GetActiveScene().buildIndex;

    static bool NamesUnskippable(string? text) =>
        text is not null && (text.Contains("Tutorial", StringComparison.Ordinal) || text.Contains("Credits", StringComparison.Ordinal));

    public void StartSkip()
    {
        int idx = CurrentBuildIndex;
        if (TimelineController.Instance is not { AnyPlaying: true } || IsLocked || idx <= SCENE_INDEX_DEFINES.MENU || idx > LastSkippableScene) return;
        if (NamesUnskippable(SceneManager.GetScenePathByBuildIndex(idx))) return;
        skipEnabled = true;
    }

    public void EndSkip() => skipEnabled = false;

    public void ShowSkip()
    {
        var scene = SceneManager.GetSceneByBuildIndex(CurrentBuildIndex);
        if (scene.IsValid() && (NamesUnskippable(scene.name) || scene.name.Contains("_1_Airlock", StringComparison.Ordinal))) return;
        if (IsLocked || Line is not { } line || !string.IsNullOrEmpty(line.file)) return;
        line.SetData(PromptFile, PromptKey);
    }

    public void HideSkipEarly()
    {
        if (Line is { key: PromptKey } line) line.SetData("", "");
        skipEnabled = false;
        SetProgress(0f);
    }

    /// <summary>Kept for the subtitle mixer and the power wait; a prompt stays until its cut-scene ends.</summary>
    public void HideSkipFromTimeline() { }

    public void RegisterCurrentTimeline(TimelineController controller) => current = controller;

    protected override void Update()
    {
        if (skipEnabled)
        {
            if (currentSkipTimer < skipDuration)
            {
                if (Line is { } line && (string.IsNullOrEmpty(line.file) || string.IsNullOrEmpty(line.key))) line.SetData(PromptFile, PromptKey);
                currentSkipTimer += Time.deltaTime;
                if (currentSkipTimer >= skipDuration) Skip();
            }
        }
        else if (currentSkipTimer > 0f) currentSkipTimer -= Time.deltaTime;
        foreach (var s in skipSliders) if (s.Alive()) s.value = currentSkipTimer;
    }

    /// <summary>The completed hold: reports the skip and ends the registered supervisor's cut-scenes.</summary>
    public void Skip()
    {
        int idx = CurrentBuildIndex;
        var scene = SceneManager.GetSceneByBuildIndex(idx);
        if (NamesUnskippable(scene.name)) return;
        AnalyticsManager.ReportSceneCutsceneSkipped(scene.name ?? "", idx);
        Current?.StopTimeline();
        Line?.SetData("", "");
        SetProgress(0f);
    }

    void SetProgress(float t)
    {
        currentSkipTimer = t;
        foreach (var s in skipSliders) if (s.Alive()) s.value = t;
    }
}

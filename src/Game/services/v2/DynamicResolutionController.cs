namespace Ostrevane.Performance.V2;

/// <summary>
/// The adaptive render scale: cameras that allow dynamic resolution draw at <see cref="renderScale"/> of the screen,
/// stepped every frame from the mean drawing time of the last three frames (up at 32 ms or less, down at 37 ms or
/// more), and resized only when the scale has moved more than one step since the last resize. It also unlocks the
/// frame rate (vertical sync off, the display's refresh rate, lowered to the player's cap). It holds still while a
/// scene loads and while the splash runs, and goes back to full scale on every scene load.
/// </summary>
public class DynamicResolutionController : ScriptBehaviour
{
    const string ObjectName = "DynamicResolutionController";
    // the card hand's camera keeps full resolution; this game's rig names its object CardCamera. A camera that draws
    // no layer (the blur's) has nothing to scale: scaled, it would only lay an empty image over the frame
    const string CardCameraObject = "CardManager", CardCameraRig = "CardCamera";
    const string CreditsScene = "Credits";
    const int Timings = 3;
    const double RaiseAtOrBelowMs = 32.0, LowerAtOrAboveMs = 37.0;

    static DynamicResolutionController? _instance;

    static DynamicResolutionController() => EngineSystems.OnReset(nameof(DynamicResolutionController), () => _instance = null);

    public static DynamicResolutionController? Instance => _instance.OrNull();

    public float renderScale = 0.75f;
    public float cachedRenderScale;
    public float defaultRenderScale = 1f;
    public int nativeWidth, nativeHeight;
    public DynamicResolutionSettings? settings;
    public float fastRenderingThreshold = 1f / 30f, slowRenderingThreshold = 0.05f;
    public int targetFrameRate = 30;
    public int targetFrames;

    readonly FrameTiming[] m_frameTimings = new FrameTiming[Timings];
    bool _started, _listening, _credits;

    /// <summary>Makes the persistent controller (a load-time hook, before the first scene).</summary>
    public static void Init()
    {
        var go = new GameObject(ObjectName);
        go.AddComponent<DynamicResolutionController>();
        DontDestroyOnLoad(go);
    }

    protected override void Start() => StartRoutine(Begin());

    IEnumerator Begin()
    {
        yield return null;
        if (_instance && _instance != this)
        {
            Destroy(gameObject);
            yield break;
        }
        Log.Info("PERFORMANCE :: INIT DR CONTROLLER");
        _instance = this;
        var display = Screen.currentResolution;
        nativeWidth = display.width;
        nativeHeight = display.height;
        defaultRenderScale = 1f;
        SceneManager.sceneLoaded += OnSceneLoaded;
        SceneManager.sceneUnloaded += OnSceneUnloaded;
        _listening = true;
        _credits = SceneManager.GetSceneByName(CreditsScene).isLoaded;
        settings = Resources.Load<DynamicResolutionSettings>("DynamicResolutionSettings") ?? DataAsset.Create<DynamicResolutionSettings>();
        _started = true;
        if (!PerformanceManager.SupportsDynamicResolution()) enabled = false;
    }

    protected override void OnDestroy()
    {
        if (_listening)
        {
            SceneManager.sceneLoaded -= OnSceneLoaded;
            SceneManager.sceneUnloaded -= OnSceneUnloaded;
        }
        if (_instance == this) _instance = null;
    }

    public void SetResolutionScale(float value) => renderScale = value;

    public void SetActivation(bool state) => enabled = state;

    public void GetRenderData(out int width, out int height)
    {
        width = (int)MathF.Round(renderScale * nativeWidth, MidpointRounding.AwayFromZero);
        height = (int)MathF.Round(renderScale * nativeHeight, MidpointRounding.AwayFromZero);
    }

    public Vector2 GetScaleVector2() => new(2f - renderScale, 2f - renderScale);

    protected override void LateUpdate()
    {
        if (!_started || settings is null) return;
        if (SceneController.Instance is { Loading: true } || SplashScreenController.RUNNING || !PerformanceManager.SupportsDynamicResolution()) return;

        FrameTimingManager.CaptureFrameTimings();
        if (FrameTimingManager.GetLatestTimings(Timings, m_frameTimings) >= Timings)
        {
            double avg = 0;
            for (int i = 0; i < Timings; i++) avg += m_frameTimings[i].gpuFrameTime;
            avg /= Timings;
            if (avg <= RaiseAtOrBelowMs) renderScale += settings.stepAmount;
            else if (avg >= LowerAtOrAboveMs) renderScale -= settings.stepAmount;
            renderScale = Math.Clamp(renderScale, settings.minScale, Math.Max(settings.minScale, settings.maxScale));
            if (MathF.Abs(cachedRenderScale - renderScale) > MathF.Abs(settings.stepAmount))
            {
                ScalableBufferManager.ResizeBuffers(renderScale, renderScale);
                cachedRenderScale = renderScale;
            }
        }

        // the credits roll holds its own frame rate
        if (_credits) return;
        QualitySettings.vSyncCount = 0;
        int hz = (int)Math.Round(Screen.currentResolution.refreshRate);
        int cap = PerformanceManager.TargetFrameRate;
        Application.targetFrameRate = cap > 0 && cap < hz ? cap : hz;
    }

    void OnSceneUnloaded(Scene scene)
    {
        if (scene.name == CreditsScene) _credits = false;
    }

    void OnSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        if (scene.name == CreditsScene) _credits = true;
        if (scene.buildIndex > 2)
            foreach (var cam in FindObjectsByType<Camera>(FindObjectsInactive.Include))
                cam.allowDynamicResolution = cam.cullingMask.value != 0 && cam.gameObject.name is not (CardCameraObject or CardCameraRig);
        renderScale = defaultRenderScale;
        ScalableBufferManager.ResizeBuffers(1f, 1f);
    }
}

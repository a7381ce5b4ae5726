namespace Ostrevane;

/// <summary>
/// The cut-scene supervisor of a level scene: each frame it finds the first playing director of its list, plays the
/// level's initial cut-scene when the loader asks, offers the skip prompt on a tap during a cut-scene and, on a skip,
/// brings every playing cut-scene to its last tenth of a second and stops it.
/// </summary>
public class TimelineController : ScriptBehaviour
{
    /// <summary>Below this much real time since start-up a scene's own start plays the initial cut-scene.</summary>
    const float EarlyStartSeconds = 10f;

    [NonSerialized] List<PlayableDirector> playableDirectors = new();
    public List<PlayableDirector> directorsToIgnore = new();
    public List<PlayableDirector> directorsToCheckInChache = new();
    public TimelineControllerAction onTimelineSkipped = new();
    [NonSerialized] bool cachedDirectorsPlaying;
    [NonSerialized] bool anyPlaying;
    [NonSerialized] public bool initialDirectorIsPlaying;
    public PlayableDirector? initialDirectorToPlay;
    [NonSerialized] bool _broughtInByLoader;

    static readonly HashSet<PlayableDirector> _skipping = new();

    static TimelineController() => EngineSystems.OnReset(nameof(TimelineController), () => { Instance = null; _skipping.Clear(); });

    public static TimelineController? Instance { get; private set; }

    /// <summary>True while a skip brings the director through its last tenth of a second; waits leave it alone then.</summary>
    public static bool IsSkipping(PlayableDirector director) => _skipping.Contains(director);

    public bool AnyPlaying => anyPlaying;
    public bool CachedDirectorsPlaying => cachedDirectorsPlaying;
    public PlayableDirector? CurrentPlayingDirector { get; set; }
    /// <summary>The supervised directors, in the order that decides which one is current.</summary>
    public IReadOnlyList<PlayableDirector> PlayableDirectors => playableDirectors;

    protected override void Awake() => _broughtInByLoader = SceneController.Instance is { Loading: true };

    protected override void Start() => StartRoutine(StartUp());

    IEnumerator StartUp()
    {
        Instance = this;
        while (Player.Instance is null) yield return null;
        BuildDirectorList();
        onTimelineSkipped.AddListener(SkipFollowUp);
        SkipUI.Instance?.RegisterCurrentTimeline(this);
        // a scene the loader brings in gets its initial cut-scene from the loader's call, never from here as well
        if (!_broughtInByLoader && Time.realtimeSinceStartup < EarlyStartSeconds && initialDirectorToPlay.Alive())
        {
            initialDirectorToPlay.Play();
            initialDirectorIsPlaying = true;
        }
    }

    void BuildDirectorList()
    {
        var list = new List<PlayableDirector>();
        list.AddRange(FindObjectsByType<PlayableDirector>().Where(d => d.isActiveAndEnabled));
        list.AddRange(directorsToCheckInChache.Where(d => d.Alive()));
        list.AddRange(GetComponentsInChildren<PlayableDirector>(true));
        var cat = Player.Instance;
        var onCat = cat.Alive() ? cat.GetComponentsInChildren<PlayableDirector>(false) : [];
        playableDirectors = list.Where(d => !directorsToIgnore.Contains(d) && !onCat.Contains(d)).Distinct().ToList();
    }

    protected override void Update()
    {
        CurrentPlayingDirector = null;
        foreach (var d in playableDirectors)
        {
            if (!d.Alive() || !d.playableGraph.IsValid() || d.state != PlayState.Playing) continue;
            CurrentPlayingDirector = d;
            break;
        }
        anyPlaying = CurrentPlayingDirector is not null;
        if (!initialDirectorToPlay.Alive() || initialDirectorToPlay.state != PlayState.Playing) initialDirectorIsPlaying = false;
        var skip = SkipUI.Instance;
        if (anyPlaying && PrimaryPointerDown()) skip?.ShowSkip();
        else if (!anyPlaying && skip is { IsVisible: true }) skip.HideSkipEarly();
        cachedDirectorsPlaying = anyPlaying;
    }

    static bool PrimaryPointerDown() =>
        Input.GetMouseButtonDown(0) || (Input.touchCount > 0 && Input.GetTouch(0).phase == TouchPhase.Began);

    /// <summary>Plays the level's initial cut-scene, when it has one.</summary>
    public void PlayInitialTimeline()
    {
        if (!initialDirectorToPlay.Alive()) return;
        initialDirectorToPlay.Play();
        initialDirectorIsPlaying = true;
    }

    /// <summary>Ends every playing cut-scene: each runs its last tenth of a second, then stops; then the skip is announced.</summary>
    public void StopTimeline() => Routines.Run(SkipRoutine());

    IEnumerator SkipRoutine()
    {
        var jumped = playableDirectors.Where(d => d.Alive() && d.state == PlayState.Playing).ToList();
        foreach (var d in jumped)
        {
            _skipping.Add(d);
            d.time = Math.Max(0, d.duration - 0.1);
        }
        try
        {
            yield return Wait.Seconds(0.1f);
        }
        finally
        {
            foreach (var d in jumped) _skipping.Remove(d);
        }
        foreach (var d in playableDirectors)
            if (d.Alive() && d.state == PlayState.Playing) d.Stop();
        onTimelineSkipped.Invoke();
    }

    // a director started by a skip listener goes straight to its last frame
    void SkipFollowUp()
    {
        foreach (var d in playableDirectors)
        {
            if (!d.Alive() || !d.playableGraph.IsValid() || d.state != PlayState.Playing) continue;
            d.time = Math.Max(0, d.duration - Time.deltaTime);
            return;
        }
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }
}

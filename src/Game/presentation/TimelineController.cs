namespace Corvella.Timeline;

/// <summary>The per-level cut-scene supervisor; here only whether a cut-scene plays and the level's opening cut-scene.</summary>
public class TimelineController : ScriptBehaviour
{
    static TimelineController? _instance;

    public bool anyPlaying;
    /// <summary>The level's opening cut-scene.</summary>
    public PlayableDirector? initialTimeline;

    public static TimelineController? instance => _instance.OrNull();

    protected override void Awake() => _instance = this;

    /// <summary>Plays the opening cut-scene when the level has one.</summary>
    public void PlayInitialTimeline()
    {
        if (!initialTimeline) return;
        initialTimeline!.stopped -= OnInitialStopped;
        initialTimeline.stopped += OnInitialStopped;
        anyPlaying = true;
        initialTimeline.Play();
    }

    void OnInitialStopped(PlayableDirector _) => anyPlaying = false;

    protected override void OnDestroy()
    {
        if (initialTimeline) initialTimeline!.stopped -= OnInitialStopped;
        if (ReferenceEquals(_instance, this)) _instance = null;
    }
}

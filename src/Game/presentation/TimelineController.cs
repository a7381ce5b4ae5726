namespace Corvella.Timeline;

/// <summary>The per-level cut-scene supervisor; here only whether a cut-scene plays and the level's opening cut-scene.</summary>
public class TimelineController : ScriptBehaviour
{
    public bool anyPlaying;
    /// <summary>The level's opening cut-scene.</summary>
    public PlayableDirector? initialTimeline;

    public static TimelineController? instance => Singleton<TimelineController>.Instance;

    protected override void Awake() => Singleton<TimelineController>.Set(this);

    /// <summary>Plays the opening cut-scene when the level has one.</summary>
    public void PlayInitialTimeline()
    {
        if (!initialTimeline.Alive()) return;
        initialTimeline.stopped -= OnInitialStopped;
        initialTimeline.stopped += OnInitialStopped;
        anyPlaying = true;
        initialTimeline.Play();
    }

    void OnInitialStopped(PlayableDirector _) => anyPlaying = false;

    protected override void OnDestroy()
    {
        if (initialTimeline.Alive()) initialTimeline.stopped -= OnInitialStopped;
    }
}

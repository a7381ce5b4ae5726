namespace Corvella.Timeline;

/// <summary>The per-level cut-scene supervisor; here only whether a cut-scene plays.</summary>
public class TimelineController : ScriptBehaviour
{
    static TimelineController? _instance;

    public bool anyPlaying;

    public static TimelineController? instance => _instance.OrNull();

    protected override void Awake() => _instance = this;

    public void PlayInitialTimeline() { }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this)) _instance = null;
    }
}

namespace Ostrevane;

/// <summary>The level's cut-scene supervisor; here only whether a cut-scene plays.</summary>
public class TimelineController : ScriptBehaviour
{
    public static TimelineController? Instance { get; private set; }

    public bool anyPlaying;

    public bool AnyPlaying => anyPlaying;

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }
}

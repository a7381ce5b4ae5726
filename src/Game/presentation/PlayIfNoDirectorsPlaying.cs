namespace Ostrevane;

/// <summary>Plays a director handed to it only when no cut-scene plays.</summary>
public class PlayIfNoDirectorsPlaying : ScriptBehaviour
{
    [NonSerialized] public TimelineController? timelineController;

    protected override void Start() => timelineController = FindFirstObjectByType<TimelineController>();

    public void PlayDirectorInNonePlaying(PlayableDirector director)
    {
        if (timelineController is { AnyPlaying: true } || !director.Alive()) return;
        director.Play();
    }
}

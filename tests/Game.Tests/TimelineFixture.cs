using Mindpaw.Engine;
using Mindpaw.Engine.Timeline;
using Ostrevane;

namespace Game.Tests;

/// <summary>A director over one game track of clips, switched on but not playing.</summary>
public static class TimelineFixture
{
    public static PlayableDirector Director(PlayableAsset clip, double start, double duration, double easeIn = 0, GameObject? binding = null, TrackAsset? track = null)
        => Director([new TimelineClip { asset = clip, start = start, duration = duration, easeIn = easeIn }], binding, track);

    /// <summary>A director over one track (a game track unless given) holding <paramref name="clips"/>.</summary>
    public static PlayableDirector Director(IEnumerable<TimelineClip> clips, GameObject? binding = null, TrackAsset? track = null)
    {
        track ??= new GameplayTrack();
        track.name = "Game";
        track.clips.AddRange(clips);
        var timeline = DataAsset.Create<TimelineAsset>();
        timeline.tracks.Add(track);
        var go = new GameObject("Director");
        go.SetActive(false);
        var director = go.AddComponent<PlayableDirector>();
        director.playOnAwake = false;
        director.playableAsset = timeline;
        if (binding is not null) director.SetGenericBinding(track, binding);
        go.SetActive(true);
        return director;
    }
}

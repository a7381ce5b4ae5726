namespace Mindpaw.Engine.Timeline;

/// <summary>
/// A cut-scene: tracks of clips, played by a <see cref="PlayableDirector"/>. Its duration is the end of its last
/// clip or signal. Clips with no content (an unknown clip type), content the track does not accept, or no
/// length are dropped with a log line when the timeline loads.
/// </summary>
public sealed class TimelineAsset : DataAsset
{
    public List<TrackAsset> tracks = new();

    public double duration => tracks.Count == 0 ? 0 : tracks.Max(t => t?.end ?? 0);

    public IEnumerable<TrackAsset> GetOutputTracks() => tracks.Where(t => t is not null);

    /// <summary>Every track as an output: its name, the track and the kind of object it binds.</summary>
    public IEnumerable<PlayableBinding> outputs => GetOutputTracks().Select(t => new PlayableBinding(t.name, t, t.bindingType));

    protected override void OnEnable() => Validate();

    /// <summary>Drops what cannot play (logging each), fills in names and lengths, orders each track's clips by start.</summary>
    internal void Validate()
    {
        tracks.RemoveAll(t => t is null);
        for (int ti = 0; ti < tracks.Count; ti++)
        {
            var track = tracks[ti];
            if (string.IsNullOrEmpty(track.name)) track.name = track.GetType().Name;
            track.clips ??= new();
            for (int i = 0; i < track.clips.Count; i++)
            {
                var clip = track.clips[i];
                string what = $"Timeline '{name}': track '{track.name}' clip {i}{(clip is { displayName.Length: > 0 } ? $" '{clip.displayName}'" : "")}";
                string? problem = clip is null ? "is empty"
                    : clip.asset is null ? "has no content (an unknown or missing clip type)"
                    : !track.Accepts(clip.asset) ? $"holds a {clip.asset.GetType().Name}, which a {track.GetType().Name} does not accept"
                    : null;
                if (problem is null && clip!.duration <= 0)
                {
                    if (clip.asset!.duration > 0) clip.duration = clip.asset.duration;
                    else problem = "has no duration";
                }
                if (problem is not null)
                {
                    Log.Warning($"{what} {problem}; the clip is skipped");
                    track.clips.RemoveAt(i--);
                    continue;
                }
                if (clip!.start < 0 || !double.IsFinite(clip.start))
                {
                    Log.Warning($"{what} starts at {clip.start}; it starts at 0 instead");
                    clip.start = 0;
                }
                clip.easeIn = Math.Max(0, clip.easeIn);
                clip.easeOut = Math.Max(0, clip.easeOut);
            }
            if (!IsSorted(track.clips)) track.clips = track.clips.OrderBy(c => c.start).ToList();
        }
    }

    static bool IsSorted(List<TimelineClip> clips)
    {
        for (int i = 1; i < clips.Count; i++) if (clips[i].start < clips[i - 1].start) return false;
        return true;
    }
}

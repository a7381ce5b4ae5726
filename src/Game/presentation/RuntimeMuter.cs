/*
 * Mute looks the track up by name, remembers what it was bound to and clears the binding; UnMute
 * puts the remembered object back using the track found then.
 */
namespace Ostrevane;

/// <summary>Unbinds one named track of the director on this object at run time, and binds it back.</summary>
public class RuntimeMuter : ScriptBehaviour
{
    public string trackName = "";
    [NonSerialized] public int trackIndex = -1;
    [NonSerialized] public TrackAsset? trackToMute;
    [NonSerialized] public EngineObject? originalBinding;
    [NonSerialized] public PlayableDirector? director;

    protected override void Awake() => director = GetComponent<PlayableDirector>();

    void FindTrack()
    {
        if (!director.Alive() || director.playableAsset is not { } asset) return;
        // Cleared first so that a failed search leaves -1, which makes Mute and UnMute do nothing
        // even though trackToMute may still hold an earlier track. With duplicate names the first
        // track wins.
        trackIndex = -1;
        for (int i = 0; i < asset.tracks.Count; i++)
        {
            if (asset.tracks[i].name != trackName) continue;
            trackToMute = asset.tracks[i];
            trackIndex = i;
            return;
        }
    }

    public void Mute()
    {
        FindTrack();
        if (trackIndex == -1 || trackToMute is null || !director.Alive() || !director.playableGraph.IsValid()) return;
        // Must be read before the next line clears it, or UnMute would have nothing to restore.
        originalBinding = director.GetGenericBinding(trackToMute);
        director.SetGenericBinding(trackToMute, null);
    }

    public void UnMute()
    {
        if (trackIndex == -1 || trackToMute is null || !director.Alive() || !director.playableGraph.IsValid()) return;
        director.SetGenericBinding(trackToMute, originalBinding);
    }
}

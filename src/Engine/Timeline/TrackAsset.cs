using System.Reflection;

namespace Mindpaw.Engine.Timeline;

/// <summary>
/// A named row of clips. A director binds each track, by its name, to a scene object of the track's binding
/// type (<see cref="TrackBindingTypeAttribute"/>); the bound object reaches every behaviour of the track as its
/// player data. A track may make a mixer that sees all its clips' weights each frame.
/// </summary>
public abstract class TrackAsset
{
    public string name = "";
    /// <summary>A muted track is left out of the graph.</summary>
    public bool muted;
    public List<TimelineClip> clips = new();

    static readonly Dictionary<Type, (Type? binding, Type[] clips)> _declared = new();

    /// <summary>The mixer behaviour of this track, or null for a track whose clips act alone.</summary>
    public virtual PlayableBehaviour? CreateTrackMixer(PlayableGraph graph, GameObject owner, int inputCount) => null;

    /// <summary>The kind of object this track binds (null: nothing).</summary>
    public Type? bindingType => Declared(GetType()).binding;

    /// <summary>Whether a clip of this content may sit on this track.</summary>
    public bool Accepts(PlayableAsset asset)
    {
        var allowed = Declared(GetType()).clips;
        return allowed.Length == 0 || allowed.Any(t => t.IsInstanceOfType(asset));
    }

    static (Type? binding, Type[] clips) Declared(Type t)
    {
        lock (_declared)
        {
            if (_declared.TryGetValue(t, out var d)) return d;
            d = (t.GetCustomAttribute<TrackBindingTypeAttribute>(true)?.type,
                 t.GetCustomAttributes<TrackClipTypeAttribute>(true).Select(a => a.clipType).ToArray());
            _declared[t] = d;
            return d;
        }
    }

    /// <summary>The last time any content of this track reaches.</summary>
    public virtual double end => clips.Count == 0 ? 0 : clips.Max(c => c?.end ?? 0);
}

namespace Mindpaw.Engine.Timeline;

/// <summary>
/// The content of a timeline clip: plain data read from the timeline file by "$type". The game derives its
/// clip types from <see cref="ClipAsset{T}"/> (a template behaviour) or from this class directly.
/// </summary>
public abstract class PlayableAsset
{
    /// <summary>Makes the clip's behaviour when a director builds its graph (null: the clip only has a weight).</summary>
    public abstract PlayableBehaviour? CreateBehaviour(PlayableGraph graph, GameObject owner);

    /// <summary>Length used when the clip gives none (an animation clip's length); 0 when the asset has no natural length.</summary>
    public virtual double duration => 0;
}

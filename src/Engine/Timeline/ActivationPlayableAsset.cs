namespace Mindpaw.Engine.Timeline;

/// <summary>A span of an activation track during which the bound object is switched on.</summary>
public sealed class ActivationPlayableAsset : PlayableAsset
{
    public override PlayableBehaviour? CreateBehaviour(PlayableGraph graph, GameObject owner) => null;
}

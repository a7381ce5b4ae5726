/// <summary>The cut-scene clip that starts a level's initial animation, bound through the director.</summary>
public sealed class InitalAnimationStartClip : PlayableAsset
{
    public ExposedReference<Ostrevane.ScriptableEvents.SetInitialAnimtation> initalAnim;

    public override PlayableBehaviour? CreateBehaviour(PlayableGraph graph, GameObject owner) =>
        new InitalAnimationStartBehaviour { initalAnim = initalAnim.Resolve(graph.GetResolver()) };
}

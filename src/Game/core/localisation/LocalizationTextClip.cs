/// <summary>One subtitle line of a timeline: the table and key its behaviour shows.</summary>
public class LocalizationTextClip : ClipAsset<LocalizationTextBehaviour>
{
    public override PlayableBehaviour? CreateBehaviour(PlayableGraph graph, GameObject owner)
    {
        var behaviour = (LocalizationTextBehaviour?)base.CreateBehaviour(graph, owner);
        behaviour?.Init(this);
        return behaviour;
    }
}

namespace Mindpaw.Engine.Timeline;

/// <summary>
/// A clip whose behaviour is a copy of <see cref="template"/>: its saved fields (public, or marked
/// [Serialized]) are copied, everything else starts fresh. In a timeline file:
/// <c>{"$type": "MyClip", "template": {"field": 1}}</c>.
/// </summary>
public class ClipAsset<T> : PlayableAsset where T : PlayableBehaviour, new()
{
    public T? template = new();

    public override PlayableBehaviour? CreateBehaviour(PlayableGraph graph, GameObject owner)
    {
        if (template is null) return new T();
        var copy = (T)Activator.CreateInstance(template.GetType(), true)!;
        Cloner.CopyMembers(template, copy, new Dictionary<EngineObject, EngineObject>());
        return copy;
    }
}

namespace Mindpaw.Engine.Timeline;

/// <summary>
/// A scene object named from inside a timeline clip, resolved through a director's bindings when the graph is
/// built. In a timeline file: <c>{"exposedName": "PowerNode"}</c>; in the scene the director lists
/// <c>"bindings": {"PowerNode": {"$ref": "node", "$type": "PowerComponent"}}</c>.
/// </summary>
[Serializable]
public struct ExposedReference<T> where T : class
{
    public string exposedName;

    /// <summary>The bound object (a game object stands for its component of type T), or null.</summary>
    public readonly T? Resolve(PlayableDirector? resolver)
    {
        if (resolver is null || string.IsNullOrEmpty(exposedName)) return null;
        var value = resolver.GetReferenceValue(exposedName, out bool found);
        return found ? PlayableDirector.Narrow(value, typeof(T)) as T : null;
    }
}

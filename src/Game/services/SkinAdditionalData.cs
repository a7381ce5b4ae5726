namespace Corvella.Skins;

/// <summary>
/// Extra parts of a skin's cat model (a hat, say) that other cat rigs copy: each part with the path of sibling
/// indices that leads to it from this component's transform. <see cref="Set"/> rebuilds the paths when the model is
/// authored; the game only reads them.
/// </summary>
public class SkinAdditionalData : ScriptBehaviour
{
    public GameObject[] additionalObjects = [];
    public List<ChildStack> childRecursionStack = new();
    [NonSerialized] List<int> _currentStack = new();

    /// <summary>
    /// One path per additional object, in the same order. A part that is not below this transform gets an empty
    /// path, which copies skip, so it never lands at another part's place.
    /// </summary>
    public void Set()
    {
        childRecursionStack.Clear();
        foreach (var target in additionalObjects)
        {
            _currentStack = new List<int>();
            if (target && target.transform != transform && target.transform.IsChildOf(transform))
                for (var t = target.transform; t != transform; t = t.parent!) _currentStack.Add(t.GetSiblingIndex());
            _currentStack.Reverse();
            childRecursionStack.Add(new ChildStack { stack = _currentStack });
        }
    }

    /// <summary>
    /// Copies every additional part onto <paramref name="rig"/>: down the path but its last index, placed at that
    /// sibling index with the part's local pose. Parts without a path, or whose path the rig lacks, are logged and
    /// skipped. Returns the copies.
    /// </summary>
    public List<GameObject> CopyOnto(Transform rig)
    {
        var copies = new List<GameObject>();
        for (int i = 0; i < additionalObjects.Length; i++)
        {
            var source = additionalObjects[i];
            var path = i < childRecursionStack.Count ? childRecursionStack[i].stack : null;
            if (!source || path is null || path.Count == 0)
            {
                Log.Warning($"SkinAdditionalData: {name} part {i} has no path; not copied");
                continue;
            }
            var parent = rig;
            for (int d = 0; d < path.Count - 1 && parent is not null; d++)
                parent = path[d] >= 0 && path[d] < parent.childCount ? parent.GetChild(path[d]) : null;
            if (parent is null)
            {
                Log.Warning($"SkinAdditionalData: {rig.name} has no place for {source.name}; not copied");
                continue;
            }
            var copy = Instantiate(source, parent);
            copy.name = source.name;
            copy.transform.SetSiblingIndex(path[^1]);
            copy.transform.localPosition = source.transform.localPosition;
            copy.transform.localRotation = source.transform.localRotation;
            copy.transform.localScale = source.transform.localScale;
            copies.Add(copy);
        }
        return copies;
    }
}

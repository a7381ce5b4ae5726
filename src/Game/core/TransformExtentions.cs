namespace Ostrevane;

/// <summary>Helpers on scene transforms: world rectangles, global scale, destroying children, finding by name.</summary>
public static class TransformExtentions
{
    /// <summary>
    /// The rectangle at the world x and y of the first (bottom-left) world corner, sized by the rectangle's own
    /// width and height times <paramref name="scale"/>.
    /// </summary>
    public static Rect GetWorldRect(this RectTransform rectTransform, Vector2 scale)
    {
        var corners = new Vector3[4];
        rectTransform.GetWorldCorners(corners);
        var own = rectTransform.rect;
        return new Rect(corners[0].X, corners[0].Y, scale.X * own.width, scale.Y * own.height);
    }

    /// <summary>Sets the local scale so that the world scale becomes <paramref name="globalScale"/>.</summary>
    public static void SetGlobalScale(this Transform transform, Vector3 globalScale)
    {
        transform.localScale = Vector3.One;
        var world = transform.lossyScale;
        transform.localScale = new Vector3(globalScale.X / world.X, globalScale.Y / world.Y, globalScale.Z / world.Z);
    }

    /// <summary>Destroys every child's object at the end of the frame.</summary>
    public static void DestroyChildren(this Transform transform)
    {
        foreach (var child in transform) if (child) EngineObject.Destroy(child.gameObject);
    }

    /// <summary>Destroys every child's object at once, from a routine of <paramref name="runner"/> one frame later.</summary>
    public static void DestroyChildrenEditMode(this Transform transform, ScriptBehaviour runner)
    {
        runner.StartRoutine(DestroyChildrenLater(transform));
    }

    static System.Collections.IEnumerator DestroyChildrenLater(Transform transform)
    {
        yield return null;
        if (transform) transform.DestroyChildrenEditMode();
    }

    /// <summary>Destroys every child's object at once.</summary>
    public static void DestroyChildrenEditMode(this Transform transform)
    {
        foreach (var child in transform) if (child) EngineObject.DestroyImmediate(child.gameObject);
    }

    /// <summary>The parent or the first descendant, depth first and inactive ones included, named exactly <paramref name="name"/>.</summary>
    public static GameObject? FindObject(this GameObject parent, string name)
    {
        if (parent.name == name) return parent;
        foreach (var child in parent.transform)
            if (child.gameObject.FindObject(name) is { } found) return found;
        return null;
    }

    /// <summary>Destroys every element, then empties the list.</summary>
    public static void Destroy<T>(this List<T> list) where T : EngineObject
    {
        foreach (var item in list) EngineObject.Destroy(item);
        list.Clear();
    }
}

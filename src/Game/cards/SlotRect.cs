namespace Corvella.CardSystem;

/// <summary>
/// A slot rectangle of the hand layout: the unit square in its transform's XY plane, sized by the transform's
/// scale (so a slot marker is laid out like any object, with its size in its scale).
/// </summary>
public static class SlotRect
{
    /// <summary>Width and height of the rectangle.</summary>
    public static Vector2 Size(Transform t)
    {
        var s = t.lossyScale;
        return new Vector2(MathF.Abs(s.X), MathF.Abs(s.Y));
    }

    /// <summary>The four world corners: bottom-left, top-left, top-right, bottom-right.</summary>
    public static void GetWorldCorners(Transform t, Vector3[] corners)
    {
        corners[0] = t.TransformPoint(new Vector3(-0.5f, -0.5f, 0f));
        corners[1] = t.TransformPoint(new Vector3(-0.5f, 0.5f, 0f));
        corners[2] = t.TransformPoint(new Vector3(0.5f, 0.5f, 0f));
        corners[3] = t.TransformPoint(new Vector3(0.5f, -0.5f, 0f));
    }

    /// <summary>The mean of the four world corners.</summary>
    public static Vector3 Centre(Transform t)
    {
        var c = new Vector3[4];
        GetWorldCorners(t, c);
        return (c[0] + c[1] + c[2] + c[3]) / 4f;
    }
}

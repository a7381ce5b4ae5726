using System.Numerics;

namespace Mindpaw.Engine;

/// <summary>
/// The "Face" shader: draws one cell of its main texture, an atlas of <see cref="Cells"/> by <see cref="Cells"/>
/// cells with (0, 0) at the top left, unlit, in its main colour times "_Color_2". "_X_Value" and "_Y_Value" pick the
/// cell; "_Confused" above 0 shows the cell the vector "_Confused_Cell" names instead, else "_Angry" above 0.5 the
/// cell of "_Angry_Cell", when the material has that vector.
/// </summary>
public static class FaceShader
{
    public const string Name = "Face";
    public const int Cells = 8;

    /// <summary>The atlas cell the material shows, or none when it is not a face.</summary>
    public static (int x, int y)? Cell(Material m)
    {
        if (m.shader != Name) return null;
        if (m.GetFloat("_Confused") > 0f && m.Vectors.TryGetValue("_Confused_Cell", out var confused)) return Clamp(confused);
        if (m.GetFloat("_Angry") > 0.5f && m.Vectors.TryGetValue("_Angry_Cell", out var angry)) return Clamp(angry);
        return Clamp(new Vector4(m.GetFloat("_X_Value"), m.GetFloat("_Y_Value"), 0, 0));
    }

    /// <summary>
    /// The cell as a texture rectangle (x, y, width, height) over a top-down image, from its top-left corner:
    /// the height is negative so the quad's upward v runs up the image.
    /// </summary>
    public static Vector4 UvRect((int x, int y) cell) => new(cell.x / (float)Cells, (cell.y + 1) / (float)Cells, 1f / Cells, -1f / Cells);

    /// <summary>The colour the atlas's white features take.</summary>
    public static Color Tint(Material m) => m.Colors.TryGetValue("_Color_2", out var c) ? c : Color.white;

    static (int, int) Clamp(Vector4 v) =>
        (Math.Clamp((int)MathF.Round(v.X), 0, Cells - 1), Math.Clamp((int)MathF.Round(v.Y), 0, Cells - 1));
}

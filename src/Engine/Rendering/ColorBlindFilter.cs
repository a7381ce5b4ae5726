using System.Numerics;

namespace Mindpaw.Engine;

/// <summary>
/// Colour-blindness filter on a camera: <see cref="mode"/> 0 off, 1 protanopia, 2 deuteranopia, 3 tritanopia.
/// Each mode shifts the colours that viewer cannot tell apart into ones they can (daltonisation): the image is
/// simulated as that viewer sees it and the lost difference is added to the channels they still see.
/// </summary>
public sealed class ColorBlindFilter : Behaviour, IImageEffect
{
    internal const string FilterShader = "Hidden/ColorBlind";
    public const int ModeCount = 4;

    [Serialized("mode")] int _mode;
    [NonSerialized] Material? _material;

    public int mode
    {
        get => _mode;
        set
        {
            if (value is < 0 or >= ModeCount)
            {
                Log.Warning($"Colour-blind mode {value} is not 0 to {ModeCount - 1}; the filter is off");
                value = 0;
            }
            _mode = value;
        }
    }

    // how each deficiency sees linear RGB (rows sum to 1, so greys stay grey)
    static readonly Matrix4x4[] Simulation =
    [
        Matrix4x4.Identity,
        Rows(new(0.567f, 0.433f, 0f), new(0.558f, 0.442f, 0f), new(0f, 0.242f, 0.758f)),
        Rows(new(0.625f, 0.375f, 0f), new(0.7f, 0.3f, 0f), new(0f, 0.3f, 0.7f)),
        Rows(new(0.95f, 0.05f, 0f), new(0f, 0.433f, 0.567f), new(0f, 0.475f, 0.525f)),
    ];

    // where the lost difference goes: red loss into green and blue, and so on
    static readonly Matrix4x4 Shift = Rows(new(0f, 0f, 0f), new(0.7f, 1f, 0f), new(0.7f, 0f, 1f));

    static Matrix4x4 Rows(Vector3 r0, Vector3 r1, Vector3 r2) => new(r0.X, r0.Y, r0.Z, 0, r1.X, r1.Y, r1.Z, 0, r2.X, r2.Y, r2.Z, 0, 0, 0, 0, 1);

    /// <summary>The colour matrix of a mode, rows applied to (r, g, b): out = M · in.</summary>
    public static Matrix4x4 MatrixFor(int mode)
    {
        if (mode is <= 0 or >= ModeCount) return Matrix4x4.Identity;
        // out = in + Shift · (in - Sim · in)
        var err = Matrix4x4.Identity - Simulation[mode];
        err.M44 = 0;
        var m = Matrix4x4.Identity + Matrix4x4.Multiply(Shift, err);
        m.M44 = 1;
        return m;
    }

    /// <summary>The filtered colour (alpha unchanged).</summary>
    public static Color Apply(int mode, Color c)
    {
        var m = MatrixFor(mode);
        return new Color(
            m.M11 * c.r + m.M12 * c.g + m.M13 * c.b,
            m.M21 * c.r + m.M22 * c.g + m.M23 * c.b,
            m.M31 * c.r + m.M32 * c.g + m.M33 * c.b, c.a);
    }

    /// <summary>Mode 0 leaves the image as it is.</summary>
    public bool changesImage => _mode != 0;

    public void OnRenderImage(RenderTexture source, RenderTexture destination)
    {
        if (_mode == 0) { Graphics.Blit(source, destination); return; }
        var m = MatrixFor(_mode);
        _material ??= new Material(FilterShader) { name = "Colour-blind filter" };
        _material.SetVector("uRow0", new Vector4(m.M11, m.M12, m.M13, 0));
        _material.SetVector("uRow1", new Vector4(m.M21, m.M22, m.M23, 0));
        _material.SetVector("uRow2", new Vector4(m.M31, m.M32, m.M33, 0));
        Graphics.Blit(source, destination, _material);
    }
}

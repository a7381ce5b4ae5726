namespace Ostrevane;

/// <summary>
/// Rounding onto grid cells and headings: the nearest integer, an exact half to the even one. Values are first
/// taken to a thousandth, so a half that picked up float noise on its way through a transform (2.4999998)
/// still counts as the half it is.
/// </summary>
internal static class GridSnap
{
    const float Grain = 1000f;

    public static int Round(float v) => Mathx.RoundToInt(MathF.Round(v * Grain) / Grain);

    public static Vector3 Round(Vector3 v) => new(Round(v.X), Round(v.Y), Round(v.Z));

    /// <summary>The nearest multiple of 45 degrees.</summary>
    public static float Heading(float degrees) => 45f * Round(degrees / 45f);
}

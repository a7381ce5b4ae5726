/*
 * Holds light data and the scene's shared look. A Light adds itself to RenderRegistry when enabled
 * and removes itself when disabled, while RenderSettings is static, so its values belong to no
 * object and last until set again.
 */
namespace Mindpaw.Engine;

public enum LightType { Directional, Point, Spot }

/// <summary>A light. The window lights the world with the first directional light plus ambient.</summary>
public sealed class Light : Behaviour
{
    public LightType type = LightType.Directional;
    public Color color = Color.white;
    public float intensity = 1f;
    public float range = 10f;
    public float spotAngle = 30f;
    public float shadowStrength = 1f;

    internal override void EngineEnable() => RenderRegistry.Add(this);
    internal override void EngineDisable() => RenderRegistry.Remove(this);
}

/// <summary>Scene-wide look: ambient light, background and fog.</summary>
public static class RenderSettings
{
    public static Color ambientLight { get; set; } = new(0.45f, 0.47f, 0.52f);
    public static Color backgroundColor { get; set; } = new(0.16f, 0.18f, 0.22f);
    public static bool fog { get; set; }
    public static Color fogColor { get; set; } = Color.grey;
    public static float fogDensity { get; set; } = 0.01f;
    /// <summary>
    /// Repeats the ambient and background starting values written above; change both places
    /// together, or the look after a reset differs from the first one.
    /// </summary>
    internal static void Reset()
    {
        ambientLight = new(0.45f, 0.47f, 0.52f);
        backgroundColor = new(0.16f, 0.18f, 0.22f);
        fog = false;
    }
}

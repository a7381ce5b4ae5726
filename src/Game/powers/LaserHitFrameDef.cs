namespace Ostrevane.SurfaceSystem;

/// <summary>One laser's hit effects: its own instance per surface kind and what it struck last.</summary>
public class LaserHitFrameDef
{
    public GameObject? currentObject;
    public Dictionary<Surface.ESurfaceType, ParticleSystem> storage = new();
    public Surface.ESurfaceType currentSurface = Surface.ESurfaceType.DEFAULT;
}

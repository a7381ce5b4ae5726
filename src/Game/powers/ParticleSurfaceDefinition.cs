namespace Ostrevane.SurfaceSystem;

/// <summary>The hit effect authored for one kind of surface.</summary>
[Serializable]
public class ParticleSurfaceDefinition
{
    public Surface.ESurfaceType SurfaceType;
    public ParticleSystem? Particles;
}

namespace Mindpaw.Engine;

/// <summary>Where particles are born.</summary>
public enum ParticleSystemShapeType { Sphere, Cone, Box }

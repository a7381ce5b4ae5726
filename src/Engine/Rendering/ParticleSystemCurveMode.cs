namespace Mindpaw.Engine;

/// <summary>How a particle number is picked.</summary>
public enum ParticleSystemCurveMode { Constant, TwoConstants, Curve }

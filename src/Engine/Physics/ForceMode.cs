namespace Mindpaw.Engine;

/// <summary>How <see cref="Rigidbody.AddForce"/> reads its vector: force and acceleration act over the step, impulse and velocity change at once; force and impulse are divided by the mass.</summary>
public enum ForceMode { Force = 0, Impulse = 1, VelocityChange = 2, Acceleration = 5 }

namespace Mindpaw.Engine;

public sealed partial class ParticleSystem
{
    public sealed class SizeOverLifetimeModule
    {
        public bool enabled;
        /// <summary>Size multiplier over the particle's age (0-1).</summary>
        public AnimationCurve size = AnimationCurve.Linear(0, 1, 1, 1);
    }
}

/*
 * Holds the settings read while the system runs: the cycle's timing, the values rolled at each
 * birth and the particle cap.
 */
namespace Mindpaw.Engine;

public sealed partial class ParticleSystem
{
    public sealed class MainModule
    {
        public float duration = 5f;
        public bool loop = true;
        /// <summary>
        /// Seconds. Restart copies it, so a change during play waits for the next start.
        /// </summary>
        public float startDelay;
        public MinMaxCurve startLifetime = 5f;
        public MinMaxCurve startSpeed = 5f;
        public MinMaxCurve startSize = 1f;
        public Color startColor = Color.white;
        public float gravityModifier;
        public ParticleSystemSimulationSpace simulationSpace = ParticleSystemSimulationSpace.Local;
        public float simulationSpeed = 1f;
        public bool playOnAwake = true;
        public bool useUnscaledTime;
        /// <summary>
        /// Checked at each spawn; lowering it removes no live particle.
        /// </summary>
        public int maxParticles = 1000;
    }
}

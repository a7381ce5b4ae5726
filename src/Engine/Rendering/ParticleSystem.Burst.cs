namespace Mindpaw.Engine;

public sealed partial class ParticleSystem
{
    /// <summary>Particles emitted at a time of the cycle, repeated <see cref="cycleCount"/> times (0: every <see cref="repeatInterval"/> for ever).</summary>
    public struct Burst
    {
        public float time;
        public MinMaxCurve count;
        public int cycleCount;
        public float repeatInterval;
        public float probability;

        public Burst() { count = 30; cycleCount = 1; repeatInterval = 0.01f; probability = 1f; }
        public Burst(float time, int count) : this() { this.time = time; this.count = count; }
    }
}

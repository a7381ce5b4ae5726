/*
 * Feeds EmitOver: a rate in particles per second, plus timed bursts.
 */
namespace Mindpaw.Engine;

public sealed partial class ParticleSystem
{
    public sealed class EmissionModule
    {
        public bool enabled = true;
        public MinMaxCurve rateOverTime = 10f;
        public Burst[] bursts = [];
        public int burstCount => bursts.Length;
        /// <summary>
        /// Cloned, so later edits to the caller's array don't reach the system.
        /// </summary>
        public void SetBursts(Burst[] b) => bursts = (Burst[])b.Clone();
    }
}

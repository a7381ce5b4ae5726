/*
 * Stores the state of one slot in the system's particle array: Spawn fills it, then Advance ages
 * and moves it in place.
 */
using System.Numerics;

namespace Mindpaw.Engine;

public sealed partial class ParticleSystem
{
    /// <summary>One live particle.</summary>
    public struct Particle
    {
        /// <summary>
        /// World coordinates when born under World simulation space, otherwise the system's own.
        /// </summary>
        public Vector3 position;
        public Vector3 velocity;
        public float startLifetime;
        public float remainingLifetime;
        public float startSize;
        public Color startColor;

        /// <summary>Age from 0 (born) to 1 (dies).</summary>
        public readonly float NormalizedAge => startLifetime > 0 ? 1f - remainingLifetime / startLifetime : 1f;
    }
}

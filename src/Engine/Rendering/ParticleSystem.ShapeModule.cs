/*
 * Holds the settings ShapePoint reads to pick each particle's birth position and direction.
 */
using System.Numerics;

namespace Mindpaw.Engine;

public sealed partial class ParticleSystem
{
    public sealed class ShapeModule
    {
        /// <summary>
        /// When off, particles start at the origin heading along +Z.
        /// </summary>
        public bool enabled = true;
        public ParticleSystemShapeType shapeType = ParticleSystemShapeType.Cone;
        public float radius = 1f;
        /// <summary>Cone half-angle in degrees.</summary>
        public float angle = 25f;
        /// <summary>Box size.</summary>
        public Vector3 scale = Vector3.One;
    }
}

/*
 * Holds the gradient that ColorOf multiplies into a particle's start colour by its age.
 */
namespace Mindpaw.Engine;

public sealed partial class ParticleSystem
{
    public sealed class ColorOverLifetimeModule
    {
        public bool enabled;
        public Gradient color = new();
    }
}

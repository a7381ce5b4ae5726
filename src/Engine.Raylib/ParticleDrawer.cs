namespace Mindpaw.Engine.RaylibBackend;

/// <summary>Draws particle systems as camera-facing quads.</summary>
internal static class ParticleDrawer
{
    public static void Draw(Camera cam) { _ = cam; }
}

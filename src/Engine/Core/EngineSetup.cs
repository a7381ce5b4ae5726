namespace Mindpaw.Engine;

/// <summary>Installs each engine area's hooks and asset loaders. One line per area.</summary>
internal static class EngineSetup
{
    internal static void InstallAll()
    {
        RenderingSetup.Install();
        UI.UISetup.Install();
    }
}

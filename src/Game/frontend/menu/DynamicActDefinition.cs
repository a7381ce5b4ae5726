namespace Ostrevane.UI;

/// <summary>The level scenes of one act, in build order.</summary>
public class DynamicActDefinition
{
    public List<SceneDefinition> sceneDefinitions = new();
}

namespace Ostrevane.UI;

/// <summary>A level of the level select: its display name and build index.</summary>
public record struct SceneDefinition(string sceneName, int buildIndex);

namespace Ostrevane;

/// <summary>Parameterless event of the scene loader.</summary>
public class SceneControllerEvent : EngineEvent
{
}

namespace Ostrevane;

/// <summary>Tells the cat what kind of floor it walks on, for its footsteps; bound to authored events.</summary>
public class SetPlayerStepType : ScriptBehaviour
{
    public enum PlayerSurfaceType { Default = 0, Metal = 1, Carpet = 2, Sand = 3, Wood = 4, Grass = 5 }

    public PlayerSurfaceType playerSurfaceType;

    public void Set() => Player.Instance?.SetCurrentSurface((int)playerSurfaceType);
}

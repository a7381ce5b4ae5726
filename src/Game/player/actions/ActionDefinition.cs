namespace Ostrevane;

/// <summary>A card action with a duration: base of the move, rotate, wait, attack, utility and curve-move actions.</summary>
public abstract class ActionDefinition : ActionBase
{
    /// <summary>Seconds the action takes.</summary>
    public float actionDuration = 1f;
    public Sprite? heroSprite;
}

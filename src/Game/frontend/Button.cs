namespace Ostrevane.StandIns;

/// <summary>Stand-in for the UI engine's button: only whether it takes presses.</summary>
public class Button : Behaviour
{
    public bool interactable = true;
}

namespace Ostrevane.StandIns;

/// <summary>Stand-in for the UI engine's plain text label.</summary>
public class Text : Behaviour
{
    public string text = "";
}

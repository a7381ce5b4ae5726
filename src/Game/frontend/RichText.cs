namespace Ostrevane.StandIns;

/// <summary>Stand-in for the UI engine's rich-text label.</summary>
public class RichText : Behaviour
{
    public string text = "";
}

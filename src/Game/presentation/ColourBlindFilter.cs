namespace Ostrevane.StandIns;

/// <summary>Stand-in for the rendering engine's colour-blindness camera filter: the filter type it applies (0 none).</summary>
public class ColourBlindFilter : Behaviour
{
    public int type;
}

using System.Numerics;

namespace Mindpaw.Engine.UI;

/// <summary>Draws the graphic on the same object four more times behind itself, shifted by ±<see cref="effectDistance"/>, in <see cref="effectColor"/>.</summary>
public sealed class Outline : UIBehaviour
{
    public Color effectColor = new(0, 0, 0, 0.5f);
    public Vector2 effectDistance = new(1, -1);
    /// <summary>Multiply the outline's alpha by the graphic's own.</summary>
    public bool useGraphicAlpha = true;
}

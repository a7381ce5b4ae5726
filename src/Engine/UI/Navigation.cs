namespace Mindpaw.Engine.UI;

/// <summary>
/// Where a selectable's selection goes on a move. Automatic picks the nearest selectable in the direction (by
/// screen position); Horizontal and Vertical do so on one axis only; Explicit follows the four links (a missing
/// link stays put); None never moves and is never moved to.
/// </summary>
[Serializable]
public sealed class Navigation
{
    public enum Mode { None, Horizontal, Vertical, Automatic, Explicit }

    public Mode mode = Mode.Automatic;
    public Selectable? selectOnUp, selectOnDown, selectOnLeft, selectOnRight;
}

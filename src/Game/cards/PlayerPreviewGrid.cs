using Ostrevane;

namespace Corvella.CardSystem;

/// <summary>
/// The move preview drawn around the cat. This early version records what it is asked to show; the cells,
/// the path markers and their undo belong to the hand's own code.
/// </summary>
public class PlayerPreviewGrid : ScriptBehaviour
{
    [NonSerialized] bool validGrid = true;

    /// <summary>The action last drawn, and how often the markers were dropped or destroyed.</summary>
    public ActionBase? LastAction { get; private set; }
    public bool Shown { get; private set; }
    public int Drops { get; private set; }
    public int PathsDestroyed { get; private set; }

    public bool HasInvalidTile => !validGrid;

    public void UpdateGrid(ActionBase action, Vector3 playerPosition, Vector3 fwd)
    {
        validGrid = true;
        LastAction = action;
        Shown = true;
    }

    public void Hide() => Shown = false;

    public void DropPlayerGrid() => Drops++;

    public void DestroyPath() => PathsDestroyed++;
}

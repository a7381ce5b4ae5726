using Ostrevane;

namespace Corvella.CardSystem;

/// <summary>
/// The move preview drawn around the cat. This early version records what it is asked to show; the cells,
/// the path markers and their undo belong to the hand's own code.
/// </summary>
public class PlayerPreviewGrid : ScriptBehaviour
{
    [NonSerialized] bool validGrid = true;
    /// <summary>The last move preview's start, path and end cells, row by row.</summary>
    [NonSerialized] public readonly List<int> idxToDropGrid = new();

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
        if (action.actionType != EActionType.Move) return;
        idxToDropGrid.Clear();
        var cells = action.gridDefinition.cellArray ?? [];
        for (int k = 0; k < cells.Length; k++)
            if (cells[k] != 0) idxToDropGrid.Add(k);
    }

    public void Hide() => Shown = false;

    public void DropPlayerGrid() => Drops++;

    public void DestroyPath() => PathsDestroyed++;
}

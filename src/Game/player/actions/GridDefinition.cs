using System.Text;

/// <summary>
/// The cells of a card face: a three by three face stored with a border of one cell, five by five, row by row
/// (column c of row r is at c + r * <see cref="INTERNAL_GRID_WIDTH"/>), one <see cref="ECellType"/> code each.
/// </summary>
public struct GridDefinition
{
    public enum ECellType
    {
        EMPTY = 0,
        START = 1,
        MOVE = 2,
        END_LEFT = 3,
        END_UP = 4,
        END_RIGHT = 5,
        END_DOWN = 6,
        MAX_TYPES = 7,
    }

    public int[] cellArray;
    public EGridType GridType;
    public int GRID_WIDTH, GRID_HEIGHT;
    public int INTERNAL_GRID_WIDTH, INTERNAL_GRID_HEIGHT;

    public GridDefinition()
    {
        GridType = EGridType.Three;
        GRID_WIDTH = GRID_HEIGHT = 3;
        INTERNAL_GRID_WIDTH = INTERNAL_GRID_HEIGHT = 5;
        cellArray = new int[25];
    }

    /// <summary>Sets the grid type; a three by three face gets its sizes. The cells start empty again.</summary>
    public void SetNewGridCellPropertis(EGridType newType)
    {
        GridType = newType;
        if (newType == EGridType.Three)
        {
            GRID_WIDTH = GRID_HEIGHT = 3;
            INTERNAL_GRID_WIDTH = INTERNAL_GRID_HEIGHT = 5;
        }
        InitCells();
    }

    public void InitCells() => cellArray = new int[Math.Max(0, INTERNAL_GRID_WIDTH * INTERNAL_GRID_HEIGHT)];

    /// <summary>The cells as text: each value followed by a blank, a line break after each row.</summary>
    public readonly string GetCellContents()
    {
        if (cellArray is not { Length: > 0 }) return "";
        var sb = new StringBuilder();
        int width = INTERNAL_GRID_WIDTH > 0 ? INTERNAL_GRID_WIDTH : cellArray.Length;
        for (int i = 0; i < cellArray.Length; i++)
        {
            sb.Append(cellArray[i]).Append(' ');
            if ((i + 1) % width == 0) sb.Append('\n');
        }
        return sb.ToString();
    }
}

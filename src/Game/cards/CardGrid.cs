/// <summary>The cell display of a card face: sprite renderers indexed [column, row].</summary>
public struct CardGrid
{
    public SpriteRenderer?[,]? Grid;

    /// <summary>
    /// Lays out <paramref name="renderers"/>, read row by row, as the definition's internal grid, each cell showing
    /// the first cell icon in the unused-tile colour. Too few renderers leave the grid as it was.
    /// </summary>
    public void SetupGrid(SpriteRenderer?[] renderers, GridDefinition gridDefinition)
    {
        int w = gridDefinition.INTERNAL_GRID_WIDTH, h = gridDefinition.INTERNAL_GRID_HEIGHT;
        if (w <= 0 || h <= 0 || renderers.Length < w * h) return;
        Grid = new SpriteRenderer?[w, h];
        var res = GameManager.StaticResources;
        var icon = res?.cardGridCellIcons is { Count: > 0 } icons ? icons[0] : null;
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                var r = renderers[y * w + x];
                Grid[x, y] = r;
                if (r is null) continue;
                r.sprite = icon;
                r.color = res?.unusedTileColor ?? Color.white;
            }
        }
    }
}

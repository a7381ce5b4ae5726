/*
 * Checks the floor preview that PlayerPreviewGrid draws for a card's action around the cat. The
 * constructor puts the cat at (3, 0, 4) facing +x; each test builds an action from a few grid
 * cells with Move, passes it to Show, and reads the resulting cell renderers through At. Rows
 * count down in the direction the cat faces, so a cell one row lower lies one unit further along
 * x. Positions, scale, colour and rotation are compared only after Show has stepped the frames
 * that let the cells settle.
 */
using Corvella.CardSystem;
using Mindpaw.Engine;
using Ostrevane;
using Cell = GridDefinition.ECellType;

namespace Game.Tests;

public class PreviewGridTests : GameTest
{
    readonly LevelManager level;
    readonly Player cat;
    readonly PlayerPreviewGrid grid;

    public PreviewGridTests()
    {
        Fixture.GameCore();
        (level, cat) = Fixture.Level();
        grid = EngineObject.Instantiate(Resources.LoadTemplate("Templates/CardPreviewGrid")!).GetComponent<PlayerPreviewGrid>()!;
        cat.gridPreview = grid;
        // The yaw of 90 degrees makes forward +x, so a field that ignored the cat's rotation would
        // put its cells along z and fail.
        cat.transform.SetPositionAndRotation(new Vector3(3, 0, 4), Quat.Euler(0, 90, 0));
        Frame();
    }

    static MoveAction Move(params (int r, int c, Cell code)[] cells)
    {
        var a = DataAsset.Create<MoveAction>();
        a.gridDefinition = CardKit.Grid(cells);
        return a;
    }

    /// <summary>
    /// Passes the cat's current position and facing, then runs ten frames so that scale and colour
    /// have reached their final values before anything is read.
    /// </summary>
    void Show(ActionBase action)
    {
        grid.UpdateGrid(action, cat.transform.position, cat.transform.forward);
        Frame(10);
    }

    /// <summary>
    /// The field is five cells wide and stored row by row: row 1, column 2 is index 7.
    /// </summary>
    SpriteRenderer At(int r, int c) => grid.Grid[r * 5 + c]!;

    public static TheoryData<int, Vector3> Anchors => new()
    {
        // row of the cat's cell; an end cell two rows above it lies that many cells ahead (the cat faces +x)
        { 2, new Vector3(5, 0, 4) },
        { 3, new Vector3(5, 0, 4) },
        { 4, new Vector3(5, 0, 4) },
    };

    [Theory, MemberData(nameof(Anchors))]
    public void The_cats_cell_anchors_the_field_and_the_field_turns_with_the_cat(int startRow, Vector3 end)
    {
        // With startRow 3 the cells are (3,2), (2,2) and (1,2), at x = 3, 4 and 5. The end point
        // stays the same for each start row because the START cell, not the middle of the field,
        // sits on the cat.
        Show(Move((startRow, 2, Cell.START), (startRow - 1, 2, Cell.MOVE), (startRow - 2, 2, Cell.END_UP)));

        var endCell = At(startRow - 2, 2).transform.position;
        Assert.True(Vector3.Distance(end + new Vector3(0, grid.offset, 0), endCell) < 1e-3f, $"end cell at {endCell}");
        Assert.True(Vector3.Distance(new Vector3(4, grid.offset, 4), At(startRow - 1, 2).transform.position) < 1e-3f);
        // The start cell lies under the cat and is switched off, yet its position is still among
        // the three recorded below.
        Assert.False(At(startRow, 2).gameObject.activeSelf);
        Assert.True(At(startRow - 1, 2).gameObject.activeSelf);
        Assert.Equal(grid.endSize, At(startRow - 2, 2).transform.localScale);
        // A corner cell the action does not use keeps the small size, so growth is limited to used
        // cells.
        Assert.Equal(grid.startSize, At(0, 0).transform.localScale);
        Assert.Equal(new[] { new Vector3(3, grid.offset, 4), new Vector3(4, grid.offset, 4), end + new Vector3(0, grid.offset, 0) },
            grid.playerPositionsForPostPreviewGrid.OrderBy(p => p.X).Select(p => new Vector3(MathF.Round(p.X, 3), MathF.Round(p.Y, 3), MathF.Round(p.Z, 3))));
        Assert.False(grid.HasInvalidTile);
    }

    [Fact]
    public void A_turn_in_place_lifts_its_arrow_over_the_cat_and_the_next_preview_puts_the_cell_back_on_the_floor()
    {
        Assert.True(grid.ownCellEndLift > 0.7f, "the arrow must clear the cat's ears");
        // With no START cell, the end cell itself marks the cat's place, which is how a turn
        // without a move is written.
        Show(Move((2, 2, Cell.END_LEFT)));

        var arrow = At(2, 2);
        Assert.True(arrow.gameObject.activeSelf);
        Assert.Equal(grid.offset + grid.ownCellEndLift, arrow.transform.position.Y, 3);
        Assert.Equal((3f, 4f), (MathF.Round(arrow.transform.position.X, 3), MathF.Round(arrow.transform.position.Z, 3)));
        // The recorded position stays at floor height: the lift belongs to the drawn arrow only,
        // so later users of the list get the tile and not the raised point.
        Assert.Equal(new Vector3(3, grid.offset, 4), Round(grid.playerPositionsForPostPreviewGrid.Single()));

        // the same cell one ahead of the cat, as the end of a one-cell move, lies on the floor again
        Show(Move((3, 2, Cell.START), (2, 2, Cell.END_UP)));
        Assert.Equal(new Vector3(4, grid.offset, 4), Round(At(2, 2).transform.position));
    }

    /// <summary>
    /// Rounds to three decimals so that vectors can be compared exactly despite small float errors
    /// from the rotation.
    /// </summary>
    static Vector3 Round(Vector3 p) => new(MathF.Round(p.X, 3), MathF.Round(p.Y, 3), MathF.Round(p.Z, 3));

    /// <summary>
    /// Each facing is a quarter turn of one sprite whose unturned form points left: down is 90,
    /// right 180, up 270.
    /// </summary>
    [Theory]
    [InlineData(Cell.END_LEFT, 0f)]
    [InlineData(Cell.END_UP, 270f)]
    [InlineData(Cell.END_RIGHT, 180f)]
    [InlineData(Cell.END_DOWN, 90f)]
    public void The_end_cell_shows_the_arrow_turned_to_its_facing(Cell code, float z)
    {
        Show(Move((2, 2, Cell.START), (1, 2, code)));

        var cell = At(1, 2);
        Assert.Equal(z, cell.transform.localEulerAngles.Z, 2);
        Assert.Same(PlayerPreviewGrid.GetImageFromCellIdx(3), cell.sprite);
        // Guards the check above, which would prove little if both indices returned the same
        // sprite.
        Assert.NotSame(PlayerPreviewGrid.GetImageFromCellIdx(2), cell.sprite);
    }

    [Fact]
    public void A_cell_over_a_gap_marks_the_preview_invalid_until_a_preview_of_another_kind()
    {
        // Tile (4, 0, 4) is one ahead of the cat, so it falls under cell (1,2), the middle of the
        // move below.
        level.tileListValidity[level.GetIndex(new Vector3(4, 0, 4))] = false;
        var res = GameManager.StaticResources!;

        Show(Move((2, 2, Cell.START), (1, 2, Cell.MOVE), (0, 2, Cell.END_UP)));
        Assert.True(grid.HasInvalidTile);
        Assert.Equal(res.invalidTileColor with { a = 1 }, At(1, 2).color);
        // Only the cell over the gap takes the invalid colour; the end cell beyond it stays in the
        // normal one, though the whole preview counts as invalid.
        Assert.Equal(res.usedTileColor with { a = 1 }, At(0, 2).color);

        var wait = DataAsset.Create<WaitAction>();
        wait.actionType = EActionType.Utility;
        wait.gridDefinition = CardKit.Grid((2, 2, Cell.END_LEFT));
        Show(wait);
        Assert.False(grid.HasInvalidTile);
        // The new preview clears the flag but does not repaint a cell it leaves unused, so colour
        // alone does not tell whether the current preview is valid.
        Assert.Equal(res.invalidTileColor with { a = 1 }, At(1, 2).color);
        Assert.Equal(0f, At(1, 2).transform.localEulerAngles.Z, 2);
    }

    [Fact]
    public void Hiding_shrinks_every_shown_cell()
    {
        Show(Move((2, 2, Cell.START), (1, 2, Cell.END_UP)));
        grid.Hide();
        Frame(10);
        // Covers the whole field, so cells that were never shown must also be at the start size.
        Assert.All(grid.Grid, c => Assert.True(Vector3.Distance(grid.startSize, c!.transform.localScale) < 1e-5f));
    }
}

/*
 * Checks the grid on which the player picks a target tile for a psychic card. The constructor lays
 * three tiles at x = 1, 2 and 3, all at z = 2, with the cat at the origin. ShowGrid decides which
 * tiles are valid, and the choice is then made by pointer or by pad and reported through
 * onGridEventChosen. Anything that blocks a tile, and any guide step, must be in place before
 * ShowGrid. currentSelectedTile is an index into validTiles, not into the full tile list.
 */
using Corvella;
using Corvella.PsyPowers;
using Mindpaw.Engine;
using Ostrevane;

namespace Game.Tests;

public class TargetGridTests : GameTest
{
    readonly Fixture.Core core;
    readonly Player cat;
    readonly ChosingGrid grid;
    readonly List<InteractionGridTile> tiles = new();

    public TargetGridTests()
    {
        core = Fixture.GameCore();
        (_, cat) = Fixture.Level();
        cat.transform.position = Vector3.Zero;
        grid = new GameObject("Grid").AddComponent<ChosingGrid>();
        foreach (float x in new[] { 1f, 2f, 3f })
        {
            var go = new GameObject($"Tile {x}");
            go.transform.position = new Vector3(x, 0f, 2f);
            // Keeps the world position when parenting, so the tile stays at the coordinates given
            // above.
            go.transform.SetParent(grid.transform, true);
            // Slightly smaller than the one-unit spacing, which leaves a gap of 0.1 between
            // neighbours so that a ray hits one tile at a time.
            go.AddComponent<BoxCollider>().size = new Vector3(0.9f, 0.05f, 0.9f);
            new GameObject("Flex").transform.SetParent(go.transform, false);
            tiles.Add(go.AddComponent<InteractionGridTile>());
        }
        Frame(2);
    }

    [Theory]
    [InlineData("crate")]
    [InlineData("patrol")]
    [InlineData("block")]
    [InlineData("cat")]
    public void A_tile_with_something_on_it_or_the_cat_beside_it_does_not_show(string what)
    {
        var blocked = tiles[1];
        var thing = new GameObject(what);
        // Placed just above the middle tile. In the "cat" case this object stays empty and blocks
        // nothing, so the cat, 0.3 to the side of the tile's centre, is the sole cause.
        thing.transform.position = blocked.transform.position + new Vector3(0f, 0.3f, 0f);
        switch (what)
        {
            case "crate": thing.AddComponent<BoxCollider>(); thing.AddComponent<Corvella.PsyPowers.Kinetic.KineticObject>(); break;
            case "patrol": thing.AddComponent<BoxCollider>(); thing.AddComponent<EnemyPatrol>(); break;
            case "block": thing.AddComponent<BoxCollider>(); thing.AddComponent<PsyBarier>(); break;
            case "cat": cat.transform.position = blocked.transform.position + new Vector3(0.3f, 0f, 0f); break;
        }
        Frame();
        grid.ShowGrid();
        Assert.False(blocked.gameObject.activeSelf);
        Assert.DoesNotContain(blocked, grid.validTiles);
        // The two outer tiles stay valid, which shows that the check is made per tile and that one
        // blocked tile does not close the grid.
        Assert.Equal(2, grid.validTiles.Count);
        Assert.True(grid.gridActive);
    }

    [Fact]
    public void With_no_tile_to_choose_the_card_goes_back_and_the_controls_unlock()
    {
        cat.onTopOfObject = true; // on top of an object every tile counts as blocked
        // Locks the hand first, as a played card would, so the unlocked state checked below must
        // come from the cancel.
        core.Hand.SetLockCardState(true);
        int cancelled = 0;
        core.Hand.psychicCardCancelled += () => cancelled++;
        // The cancel happens inside this call: with no valid tile the grid does not wait for
        // input, and the event must fire exactly once.
        grid.ShowGrid();
        Assert.Equal(1, cancelled);
        Assert.False(core.Hand.Locked);
        Assert.Empty(grid.validTiles);
    }

    [Fact]
    public void Pressing_one_tile_and_letting_go_over_another_uses_the_last_pressed()
    {
        var camGo = new GameObject("Camera") { tag = "MainCamera" };
        camGo.transform.position = new Vector3(2f, 10f, 2f);
        // Looks straight down from above the middle tile, so each tile has its own screen point
        // and none hides another.
        camGo.transform.rotation = Quat.Euler(90f, 0f, 0f);
        var cam = camGo.AddComponent<Camera>();
        grid.mainCamera = cam;
        var pointer = new ScriptedInputSource();
        Input.source = pointer;
        InteractionGridTile? chosen = null;
        grid.onGridEventChosen.AddListener(t => chosen = t);
        grid.ShowGrid();
        var a = cam.WorldToScreenPoint(tiles[0].transform.position);
        var b = cam.WorldToScreenPoint(tiles[2].transform.position);
        pointer.MouseMove(a.X, a.Y);
        Frame();
        pointer.MouseDown();
        // The button stays down from here until the pointer is over the third tile; the grid has
        // to follow the pointer during the hold and not keep the first hit.
        Frame(2);
        Assert.Same(tiles[0], grid.previousHitTile);
        pointer.MouseMove(b.X, b.Y);
        Frame(2);
        pointer.MouseUp();
        Frame();
        // The release reports the tile under the pointer at that time and closes the grid.
        Assert.Same(tiles[2], chosen);
        Assert.False(grid.gridActive);
    }

    [Theory]
    [InlineData(3, "CardRight", 2, 0)] // past the last wraps to the first
    [InlineData(3, "CardLeft", 0, 2)]  // before the first wraps to the last
    [InlineData(3, "CardRight", 0, 1)]
    [InlineData(1, "CardLeft", 0, 0)]  // one tile: left does nothing
    [InlineData(1, "CardRight", 0, 0)] // one tile: right selects it again
    public void The_pad_steps_through_the_valid_tiles_and_wraps(int valid, string button, int from, int expected)
    {
        for (int i = valid; i < tiles.Count; i++) tiles[i].useRaycast = false;
        // Blocks the tiles from index valid upwards: with valid = 1, the second and third get a
        // stone and only the first can be chosen.
        for (int i = valid; i < tiles.Count; i++)
        {
            var stone = new GameObject("Stone");
            stone.AddComponent<BoxCollider>();
            stone.transform.position = tiles[i].transform.position + new Vector3(0f, 0.3f, 0f);
            stone.AddComponent<PsyBarier>();
        }
        Frame();
        var input = Fixture.Actor<ControllerManager>("Input");
        input.CurrentPrimaryInputMethodIsController = true;
        var pad = new ScriptedInputSource();
        Input.source = pad;
        grid.ShowGrid();
        Assert.Equal(valid, grid.validTiles.Count);
        // Set after ShowGrid, which makes its own first selection and would overwrite it.
        grid.currentSelectedTile = from;
        var key = button == "CardRight" ? KeyCode.RightArrow : KeyCode.LeftArrow;
        pad.KeyDown(key);
        Frame();
        pad.KeyUp(key);
        Frame();
        // With three tiles, right from 2 gives 3 and wraps to 0, and left from 0 wraps to 2. With
        // one tile both directions stay on 0.
        Assert.Equal(expected, grid.currentSelectedTile);
        // the pad picks tiles, not hand cards, while the grid waits
        Assert.True(ControllerManager.ChoosingATarget);
    }

    /// <summary>
    /// Press and release fall in separate frames, so the input code sees one full key stroke per
    /// call.
    /// </summary>
    void Tap(ScriptedInputSource pad, KeyCode key)
    {
        pad.KeyDown(key);
        Frame();
        pad.KeyUp(key);
        Frame();
    }

    [Fact]
    public void Under_the_guide_a_block_step_leaves_only_its_tile_to_the_pointer_and_the_pad()
    {
        var key = new GameObject("Block Key").AddComponent<PsycBlockActionTarget>();
        key._targetTile = tiles[2];
        var stack = new GameObject("Stack").AddComponent<PresetStack>();
        // One solution with one step, so solution 0 and step 0, set on the guide below, lead to
        // the key and through it to the third tile.
        stack.solutions = [new CardSolution { solution = [new SolutionDefinition { inWorldSolutionKey = key }] }];
        var guide = Fixture.Actor<GameGuide>("Guide");
        var input = Fixture.Actor<ControllerManager>("Input");
        Frame();
        (guide.presetStack, guide.targetSolution, guide.currentSolutionIdx, guide.isActive, guide.guideActuallyActive) = (stack, 0, 0, true, true);
        input.CurrentPrimaryInputMethodIsController = true;
        var pad = new ScriptedInputSource();
        Input.source = pad;
        InteractionGridTile? chosen = null;
        grid.onGridEventChosen.AddListener(t => chosen = t);

        grid.ShowGrid();
        Assert.Equal([tiles[2]], grid.validTiles);
        // Index 0 here means tiles[2], because the guide has cut the valid list down to that one
        // tile.
        Assert.Equal(0, grid.currentSelectedTile);
        Assert.True(tiles[2].IsGameGuideTarget);
        // the others cannot be touched
        Assert.All(tiles.Take(2), t => Assert.False(t.GetComponent<BoxCollider>()!.enabled));
        // the pad's steps stay on the target, and Confirm drops the block there
        Tap(pad, KeyCode.RightArrow);
        Tap(pad, KeyCode.LeftArrow);
        Assert.Equal(0, grid.currentSelectedTile);
        Tap(pad, KeyCode.Return);
        Assert.Same(tiles[2], chosen);
    }

    [Fact]
    public void A_pad_taking_over_while_the_grid_waits_selects_the_tile_nearest_the_cat()
    {
        var input = Fixture.Actor<ControllerManager>("Input");
        Frame();
        // From (3, 0, 0) the third tile is 2 units away, the second about 2.24 and the first about
        // 2.83. The nearest is therefore not the first in the list, so a default of index 0 would
        // fail.
        cat.transform.position = new Vector3(3f, 0f, 0f);
        grid.ShowGrid();
        // With the pointer in use nothing is selected, and -1 must not be used as an index into
        // validTiles.
        Assert.Equal(-1, grid.currentSelectedTile);
        // Changing the mode is enough to select a tile: no frame is stepped before the check, so
        // the grid must react at once.
        input.CurrentControlMode = ControllerManager.EControlMode.GamePad;
        Assert.Same(tiles[2], grid.validTiles[grid.currentSelectedTile]);
    }
}

/*
 * Runs a card that summons a block onto a tile the player picks. The preview methods only show and
 * hide the targeting grid, while Act locks the controls and waits for a tile. The tile's listener
 * stores targetPos and calls SpawnBlock, which commits the card and starts SpawnLater; the block's
 * finish event then invokes the completion action. SpawnLater reads targetPos after its wait, so
 * the field must be set before SpawnBlock is called.
 */
using Corvella.PsyPowers;
using Corvella.PsyPowers.Kinetic;

namespace Ostrevane;

/// <summary>
/// The psy block card: the player picks a tile on the targeting grid, the card is committed and, a quarter of a
/// second later, a block is made above the tile and summoned onto its drop point. The turn ends when it stands.
/// </summary>
public class PsyAction : ActionDefinition
{
    public GameObject? psyBlockPrefab;
    public float spawnHeightOffset = 3f;
    [NonSerialized] public Vector3 targetPos;
    /// <summary>
    /// Kept so that a new play or a cancel can detach the listener before the completion action
    /// fires.
    /// </summary>
    [NonSerialized] OneShotListener? _pending;

    public override void PreviewAction()
    {
        if (ChosingGrid.Instance is not { } grid) return;
        grid.gameObject.SetActive(true);
        grid.ShowPreview();
    }

    public override void CancelPreviewAction()
    {
        if (ChosingGrid.Instance is { } grid)
        {
            grid.HidePreview();
            grid.gameObject.SetActive(false);
        }
        CameraController.Instance?.DisablePsyPostEffect();
    }

    public override void Act(GameObject player, OnCompleteAction? onCompleteAction, bool instantAction)
    {
        GameManager.Instance?.LockGameControls(true, true);
        if (ChosingGrid.Instance is not { } grid)
        {
            // Without a grid no tile could be picked, so the card is returned and the lock taken
            // above is released.
            Log.Warning($"{name}: the level has no targeting grid; the card goes back");
            CardManager.Instance?.CancelPsycCard();
            GameManager.Instance?.UnlockGameControls(true, true);
            return;
        }
        grid.gameObject.SetActive(true);
        CameraController.Instance?.EnablePsyPostEffect();
        // Listeners from an earlier play would otherwise fire on this pick too, with their old
        // player and completion action.
        grid.onGridEventChosen.RemoveAllListeners();
        grid.onGridEventChosen.AddListener(tile =>
        {
            targetPos = tile.WorldSpaceDropPoint;
            var p = tile.transform.position;
            SpawnBlock(player, p.X, p.Z, onCompleteAction);
        });
        grid.ShowGrid();
    }

    /// <summary>Commits the card and summons the block at (<paramref name="x"/>, <paramref name="z"/>).</summary>
    public void SpawnBlock(GameObject player, float x, float z, OnCompleteAction? onCompleteAction)
    {
        var hand = CardManager.Instance;
        hand?.CompletePsycCardUsage();
        hand?.SetLockCardState(true);
        var cat = player.GetComponent<Player>();
        cat?.psyPowerParticle.OrNull()?.Play();
        var done = onCompleteAction ?? new OnCompleteAction();
        _pending?.Remove();
        _pending = OneShotListener.Add(done, () =>
        {
            if (KineticManipulator.Instance is { } k) k.gameObject.SetActive(true);
        });
        ChosingGrid.Instance?.HideGrid(x, z);
        // a level reset ends the wait with the level's other routines
        Routines.Run(SpawnLater(player, cat, x, z, done), UndoableStep.LevelTag);
    }

    IEnumerator SpawnLater(GameObject player, Player? cat, float x, float z, OnCompleteAction done)
    {
        yield return Wait.Seconds(0.25f);
        // The player or prefab may have gone during the wait, so both are checked again before
        // use.
        if (!player || !psyBlockPrefab.Alive()) yield break;
        // Height is measured from the player, not the tile: a player at Y 1 with offset 3 starts
        // the block at Y 4.
        var at = new Vector3(x, player.transform.position.Y + spawnHeightOffset, z);
        var go = Instantiate(psyBlockPrefab, at, Quat.Euler(-90f, 0f, 0f));
        go.SetActive(true);
        if (go.GetComponent<PsyBarier>() is { } block)
        {
            // Attached before StartRoutine so that the finish event already has its listener when
            // the block begins to move.
            block.onSpawnFinished.RemoveAllListeners();
            block.onSpawnFinished.AddListener(() => done.Invoke());
            block.StartRoutine(targetPos);
        }
        cat?.psyPowerParticle.OrNull()?.Stop();
    }

    public override void CancelAction()
    {
        // Detached first, since the manipulator that the listener would switch on is switched on
        // directly below.
        _pending?.Remove();
        _pending = null;
        if (KineticManipulator.Instance is { } k) k.gameObject.SetActive(true);
        if (ChosingGrid.Instance is { } grid)
        {
            grid.gameObject.SetActive(false);
            grid.Deactivate();
        }
        CameraController.Instance?.DisablePsyPostEffect();
    }
}

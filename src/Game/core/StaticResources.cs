/*
 * Holds data only, with no logic: colours start white, the icon list empty, and the templates and
 * rewind sprite null, so readers must allow for unset ones.
 */
namespace Ostrevane;

/// <summary>Shared visuals (resource "StaticResources"): card grid icons, tile colours, preview tile templates.</summary>
public class StaticResources : DataAsset
{
    public List<Sprite> cardGridCellIcons = new();
    public Color usedTileColor = Color.white;
    public Color unusedTileColor = Color.white;
    public Color optionTileColor = Color.white;
    public Color invalidTileColor = Color.white;
    public Color enemyGridVisibleColor = Color.white;
    public Color enemyGridHiddenColor = Color.white;
    public GameObject? enemyMoveGridPrefabPath;
    public GameObject? enemyMoveGridEndPathPrefab;
    public GameObject? friendlyMoveGridPrefabPath;
    public GameObject? friendlyMoveGridEndPathPrefab;
    public Sprite? rewindSprite;
    /// <summary>
    /// Starts as a straight line from (0, 0) to (1, 1), so 0.25 gives 0.25.
    /// </summary>
    public AnimationCurve cameraFadeCurve = AnimationCurve.Linear(0, 0, 1, 1);
}

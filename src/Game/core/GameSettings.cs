/*
 * Plain tuning data without logic, read by other classes; the level manager, for one, copies its
 * tile height tolerance from here when a level starts.
 */
namespace Ostrevane;

/// <summary>The game's global tuning (resource "GameSettings").</summary>
public class GameSettings : DataAsset
{
    public GameObject? playerPrefab;
    public float cardExecutionDelay = 2f;
    public float worldTurnStartDelay = 2f;
    public float worldTurnEndDelay = 2f;
    public int atteptsBeforeGameGuideEnabled = 3;
    public int attemptsBeforeSolutionEnabled = 3;
    /// <summary>Turns a robot stays stunned after the psi dash.</summary>
    public int globalRobotStunDuration = 4;
    public float KineticShakeIntensity = 0.15f;
    /// <summary>
    /// Replaces LevelManager.levelTollerance in its Start whenever settings exist, so a value set
    /// on the level itself then no longer counts.
    /// </summary>
    public float levelValidityTollerance = 0.1f;
    public float SolutionCascadeOffset = 0.15f;
    public float SolutionHideDelay = 3.5f;
    public float gamepadVibrationIntensity = 1f;

    public GameObject? PlayerPrefab => playerPrefab;
    public float CardExecutionDelay => cardExecutionDelay;
    public float WorldTurnStartDelay => worldTurnStartDelay;
    public float WorldTurnEndDelay => worldTurnEndDelay;
}

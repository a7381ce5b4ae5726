/*
 * Maps the player's remaining distance to the exit onto a point of a spline. WaitForPlayer polls
 * until a player exists, measures the full distance once and sets ready last; CameraController
 * calls Evaluate in each update and moves its root there.
 */
namespace Ostrevane;

/// <summary>Moves the rig's root along the spline on its object as the cat closes in on the exit (straight-line distance).</summary>
public class CameraTrack : ScriptBehaviour
{
    [NonSerialized] public BezierSpline? spline;
    [NonSerialized] public Transform? playerXForm;
    [NonSerialized] public Vector3 playerStart;
    [NonSerialized] public Vector3 goal;
    [NonSerialized] public float totalDistance;
    [NonSerialized] public bool ready;
    public bool invert = true;

    protected override void Awake() => spline = GetComponent<BezierSpline>();

    protected override void Start() => StartRoutine(WaitForPlayer());

    IEnumerator WaitForPlayer()
    {
        while (Player.Instance is null) yield return null;
        playerXForm = Player.Instance.transform;
        if (FindFirstObjectByType<PlayerSpawnPoint>() is { } spawn) playerStart = spawn.transform.position;
        if (FindFirstObjectByType<LevelGoal>() is { } exit) goal = exit.transform.position;
        totalDistance = Vector3.Distance(playerStart, goal);
        ready = true;
    }

    /// <summary>The root's point this frame.</summary>
    public Vector3 Evaluate()
    {
        // Until the measurements are ready, the root waits at the end of the spline that belongs
        // to the start of the level.
        float t = invert ? 0f : 1f;
        if (ready && playerXForm is { } cat && cat && totalDistance > 0f)
        {
            // With 20 units in all and 5 left, r is 0.25, so t is 0.75 when inverted.
            float r = Vector3.Distance(cat.position, goal) / totalDistance;
            t = invert ? 1f - r : r;
        }
        return spline is { } s && s ? s.GetPoint(t) : transform.position;
    }
}

/*
 * Builds a small actor scene in code and drives it by whole world turns. The constructor makes the
 * managers before the level and its cat, and the static helpers add paths and template pieces to
 * the same scene. Turn opens a card group and ends a world turn, and Rewind takes the newest group
 * back. Both step the engine until the managers are still, so a test can call them one after
 * another.
 */
using Mindpaw.Engine;
using Ostrevane;

namespace Game.Tests;

/// <summary>The managers, a level, the cat with its contact volume, and patrol robots made from the game's templates.</summary>
public sealed class PatrolFixture
{
    public readonly Fixture.Core Core;
    public readonly LevelManager Level;
    public readonly Player Cat;

    public PatrolFixture(Vector3 catAt)
    {
        Core = Fixture.GameCore(worldTurnEndDelay: 0.1f);
        (Level, Cat) = Fixture.Level();
        Cat.gameObject.tag = "Player";
        Cat.gameObject.AddComponent<BoxCollider>().center = new Vector3(0, 0.3f, 0);
        Cat.gameObject.GetComponent<BoxCollider>()!.size = new Vector3(0.4f, 0.6f, 0.6f);
        // The body is kinematic so that tests can place the cat directly without physics pushing
        // it away.
        var body = Cat.gameObject.AddComponent<Rigidbody>();
        body.isKinematic = true;
        body.useGravity = false;
        Cat.transform.position = catAt;
    }

    public static WaypointPath Path(bool looping, params (float x, float z, bool end)[] points)
    {
        var path = new GameObject("Path").AddComponent<WaypointPath>();
        path.looping = looping;
        foreach (var (x, z, end) in points) path.waypoints.Add(new Waypoint { postion = new Vector3(x, 0, z), isMoveEndNode = end });
        return path;
    }

    public static EnemyPatrol Robot(WaypointPath path, Vector3 at, float yaw = 0f, string template = "Templates/PatrolRobot")
    {
        var robot = EngineObject.Instantiate(Resources.Load<GameObject>(template)!, at, Quat.Euler(0, yaw, 0));
        var patrol = robot.GetComponent<EnemyPatrol>()!;
        patrol.targetPath = path;
        return patrol;
    }

    public static GameObject Piece(string template, Vector3 at) =>
        EngineObject.Instantiate(Resources.Load<GameObject>(template)!, at, Quaternion.Identity);

    /// <summary>Opens a card group, runs one world turn and waits until the world is still and a rewind would be taken.</summary>
    public void Turn()
    {
        Core.Rewind.AddCardToStack(null, RewindStack.NoCardSlot, ENullCardType.Power);
        // Cleared first, so the wait below cannot pass on a flag left true by an earlier turn.
        RewindStack.rewindAvailable = false;
        Core.Game.EndTurn(false);
        if (!EngineRuntime.StepUntil(() => RewindStack.rewindAvailable && Core.Rewind.RefusalReason() is null, 20f, GameTest.Dt))
            throw new TimeoutException($"the world turn did not end: {Core.Rewind.RefusalReason()}");
    }

    public void Rewind(bool expectDone = true)
    {
        Core.Rewind.ExecuteStack();
        EngineRuntime.Step(GameTest.Dt);
        // With expectDone false a rewind still running after 20 s is tolerated, and the test goes
        // on with it in progress.
        if (!EngineRuntime.StepUntil(() => !Core.Rewind.RewindInProgress, 20f, GameTest.Dt) && expectDone)
            throw new TimeoutException("the rewind did not end");
    }

    public static Vector3 Rounded(Vector3 v) => new(MathF.Round(v.X, 2), MathF.Round(v.Y, 2), MathF.Round(v.Z, 2));
    /// <summary>
    /// Folds the angle into one positive turn before rounding, so -90 reads as 270.
    /// </summary>
    public static float Yaw(Transform t) => MathF.Round((Quat.ToEuler(t.rotation).Y % 360f + 360f) % 360f);
}

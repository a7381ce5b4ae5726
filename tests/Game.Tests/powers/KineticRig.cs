using Corvella;
using Corvella.CardSystem;
using Corvella.PsyPowers.Kinetic;
using Mindpaw.Engine;
using Ostrevane;

namespace Game.Tests;

/// <summary>
/// A level with the kinetic power: game core, level and cat at the origin, a card in hand, a camera straight
/// above the board, the manipulator and one crate on a path along +x from (2, 0, 0) to (6, 0, 0).
/// </summary>
public sealed class KineticRig
{
    public required Fixture.Core Core;
    public required LevelManager Level;
    public required Player Cat;
    public required KineticManipulator Kinetic;
    public required KineticObject Crate;
    public required KineticObjectPath Path;
    public required Camera Camera;

    public const float Height = 10f;

    public static KineticRig Build(float autoLock = 1f, Action<KineticRig>? setUp = null)
    {
        var core = Fixture.GameCore(worldTurnEndDelay: 0.25f);
        core.Game.defaultWorldTurnDuration = 0.25f;
        var (level, cat) = Fixture.Level();
        core.Hand.cards.Add(new GameObject("Card").AddComponent<Card>());
        var camGo = new GameObject("Camera");
        camGo.transform.position = new Vector3(0f, Height, 0f);
        var cam = camGo.AddComponent<Camera>();

        var crate = new GameObject("Crate");
        crate.transform.position = new Vector3(2f, 0f, 0f);
        crate.AddComponent<BoxCollider>();
        new GameObject("Body").transform.SetParent(crate.transform, false);
        var path = MakePath(new Vector3(2f, 0f, 0f), new Vector3(6f, 0f, 0f), autoLock);
        var ko = crate.AddComponent<KineticObject>();
        ko.pathsForObject = [path];
        ko.pathSnapSpeed = 4f;
        var kinetic = new GameObject("Kinetic").AddComponent<KineticManipulator>();
        kinetic.mainCamera = cam;
        var rig = new KineticRig { Core = core, Level = level, Cat = cat, Kinetic = kinetic, Crate = ko, Path = path, Camera = cam };
        setUp?.Invoke(rig);
        EngineRuntime.StepFrames(5, GameTest.Dt);
        RewindStack.rewindAvailable = true;
        return rig;
    }

    /// <summary>A path woken with its authored ends.</summary>
    public static KineticObjectPath MakePath(Vector3 start, Vector3 end, float autoLock = 1f)
    {
        var go = new GameObject("Path");
        go.SetActive(false);
        var path = go.AddComponent<KineticObjectPath>();
        path.startPos = start;
        path.endPos = end;
        path.autoLockPercentage = autoLock;
        go.SetActive(true);
        return path;
    }

    /// <summary>A ray straight down onto (x, z).</summary>
    public static Ray Down(float x, float z) => new(new Vector3(x, Height, z), -Vector3.UnitY);

    /// <summary>Picks the crate up with the pointer and drags it towards x for a second of frames.</summary>
    public void DragTo(float x, int frames = 60)
    {
        if (!Kinetic.InteractingWithKineticObject) Kinetic.Select(Down(Crate.transform.position.X, 0f));
        for (int i = 0; i < frames && Kinetic.InteractingWithKineticObject; i++)
        {
            Kinetic.UpdateTarget(Down(x, 0f));
            EngineRuntime.Step(GameTest.Dt);
        }
    }

    /// <summary>Steps until the world turn the drag started has ended (or the bound runs out); true when it did.</summary>
    public bool SettleTurn(float seconds = 10f)
    {
        EngineRuntime.StepFrames(60, GameTest.Dt);
        return EngineRuntime.StepUntil(() => !Kinetic.TurnPending && !Core.Game.WorldTurnRunning && !Core.Rewind.isRewinding && !Core.Rewind.RewindInProgress, seconds, GameTest.Dt);
    }
}

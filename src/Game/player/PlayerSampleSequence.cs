namespace Ostrevane;

/// <summary>
/// Drives the cat through a fixed loop for the player sample scene: standing, walking its curves, turning,
/// dying of several kinds and respawning at the spawn point. Each step lasts a fixed number of frames, so
/// a screenshot after a given frame count shows the same step every run; each step is logged with its frame.
/// </summary>
public class PlayerSampleSequence : ScriptBehaviour
{
    public Player? cat;
    public PlayerSpawnPoint? spawnPoint;
    public ActionBase? turnAction;

    static readonly Vector3[] Straight = [new(0, 0, 0), new(0, 0, 0.7f), new(0, 0, 1.3f), new(0, 0, 2)];
    static readonly Vector3[] Bend = [new(0, 0, 0), new(0, 0, 0.8f), new(0.2f, 0, 1), new(1, 0, 1)];

    protected override void Start()
    {
        if (!cat || !spawnPoint)
        {
            Log.Warning("PlayerSampleSequence: needs the cat and a spawn point");
            return;
        }
        StartRoutine(Loop());
    }

    System.Collections.IEnumerator Loop()
    {
        var player = cat!;
        var anim = player.PlayerAnimator;
        while (true)
        {
            Respawn(player);
            yield return Step("standing", 90);
            player.SetMovementCurve(Straight, player.onPlayerTurnAction);
            yield return Step("walking", 50);
            turnAction.OrNull()?.Act(player.gameObject, player.onPlayerTurnAction, false);
            yield return Step("turning", 70);
            player.SetMovementCurve(Bend, player.onPlayerTurnAction);
            yield return Step("walking a bend", 50);
            foreach (var kind in new[] { EDeathType.RunOverFront, EDeathType.Lazer, EDeathType.FloorShock, EDeathType.RunOverLeft, EDeathType.Default })
            {
                player.Die(kind);
                yield return Step($"dying {kind}", 110);
                Respawn(player);
                yield return Step("respawned", 80);
            }
            anim?.StartSleeping();
            yield return Step("sleeping", 150);
            anim?.GetUp();
            yield return Step("getting up", 90);
            anim?.Interact(PlayerAnimator.EInteractType.Meow);
            yield return Step("meowing", 90);
            anim?.StartFloating();
            yield return Step("floating", 160);
        }
    }

    void Respawn(Player player)
    {
        spawnPoint!.SpawnPlayer(player.transform, true);
        player.Dying = false;
    }

    static object Step(string label, int frames)
    {
        Log.Info($"PlayerSample: {label} (frame {Time.frameCount})");
        return Wait.Frames(frames);
    }
}

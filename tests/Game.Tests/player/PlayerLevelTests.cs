using Corvella;
using Mindpaw.Engine;
using Ostrevane;

namespace Game.Tests;

/// <summary>
/// The fixture level: a 7 by 7 floor walled round, a wall block in the middle, a hazard and a falling trap on
/// the spawn row (at x = -2 and x = 2), the cat placed at the spawn point (0, -2) facing +z.
/// </summary>
public class PlayerLevelTests : PlayerTest
{
    readonly List<Vector3> visited = new();
    int worldTurns;

    public PlayerLevelTests() : base("PlayerLevel")
    {
        EngineObject.FindFirstObjectByType<PlayerSpawnPoint>()!.SpawnPlayer(cat.transform, true);
        cat.onPlayerMoved.AddListener(visited.Add);
        core.Game.OnWorldTurnEvent.AddListener(() => worldTurns++);
        Frame();
    }

    /// <summary>Plays a shipped card action on the cat as a card would, up to the end of its world turn.</summary>
    void Play(string action, float heading = 0f)
    {
        cat.transform.rotation = Quat.Euler(0, heading, 0);
        PlayCard();
        Resources.Load<ActionBase>("Actions/" + action)!.Act(cat.gameObject, cat.onPlayerTurnAction, false);
        Assert.True(Until(() => RewindStack.rewindAvailable));
    }

    [Fact]
    public void A_move_card_walks_the_cat_cell_by_cell_up_to_the_wall_and_starts_the_world_turn()
    {
        Assert.False(level.ValidTile(Vector3.Zero));
        Assert.True(level.ValidTile(new Vector3(0, 0, -1)));

        Play("MoveForward3");

        Assert.Equal(new Vector3(0, 0, -1), cat.transform.position);
        var zs = visited.Select(p => p.Z).ToList();
        Assert.Equal(zs.OrderBy(z => z), zs);
        Assert.True(zs.Count > 10);
        Assert.Equal(1, worldTurns);

        Rewind();
        Assert.Equal(new Vector3(0, 0, -2), cat.transform.position);
        Assert.True(core.Rewind.CardStackEmpty);
    }

    [Fact]
    public void Walking_onto_the_hazard_kills_the_cat_and_the_turn_still_ends_so_a_rewind_brings_it_back()
    {
        Play("MoveForward2", heading: -90f);

        Assert.True(cat.Dying);
        Assert.Equal(new Vector3(-2, 0, -2), cat.transform.position);
        Assert.Equal(1, worldTurns);
        Assert.True(core.Hand.Locked);

        Rewind();
        Assert.False(cat.Dying);
        Assert.False(core.Hand.Locked);
        Assert.Equal(new Vector3(0, 0, -2), cat.transform.position);
    }

    [Fact]
    public void Stepping_onto_the_falling_trap_takes_the_cat_down_with_it()
    {
        var trap = EngineObject.FindFirstObjectByType<FallingGridTrap>()!;
        cat.transform.rotation = Quat.Euler(0, 90, 0);
        Resources.Load<ActionBase>("Actions/MoveForward2")!.Act(cat.gameObject, null, false);

        Assert.True(Until(() => trap.transform.position.Y < -0.5f, 3f));
        Assert.True(cat.transform.position.Y < -0.3f);
        AssertNear(new Vector3(2, cat.transform.position.Y, -2), cat.transform.position, 0.2f);
    }
}

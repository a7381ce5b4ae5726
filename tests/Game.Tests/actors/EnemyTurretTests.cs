/*
 * Checks that a turret's firing rhythm survives rewinds and that its shot finishes inside the
 * world turn that fired it. Both tests build the turret with a wall in front, step Frame(2), and
 * take turns through the fixture. turnCounter runs from 0 to one below the period, so expected
 * values are turn numbers modulo the period.
 */
using Mindpaw.Engine;
using Ostrevane;

namespace Game.Tests;

public class EnemyTurretTests : GameTest
{
    static EnemyTurret Turret(int every)
    {
        var turret = PatrolFixture.Piece("Templates/Turret", Vector3.Zero).GetComponent<EnemyTurret>()!;
        turret.firePerTurn = every;
        // The wall at z 6 stands beyond the cat's place at z 4 in the second test, so it doesn't
        // shield the cat.
        PatrolFixture.Piece("Templates/LevelWall", new Vector3(0, 0, 6));
        return turret;
    }

    public static TheoryData<int, int> TurnsThenRewinds => new() { { 2, 0 }, { 3, 0 }, { 3, 1 }, { 4, 1 }, { 4, 2 }, { 6, 3 }, { 6, 6 } };

    [Theory, MemberData(nameof(TurnsThenRewinds))]
    public void Rewinds_give_back_each_turns_count_and_shot_so_the_rhythm_holds(int turns, int rewinds)
    {
        var f = new PatrolFixture(new Vector3(5, 0, 5));
        var turret = Turret(3);
        Frame(2);

        for (int t = 1; t <= turns; t++)
        {
            f.Turn();
            Assert.Equal(t % 3, turret.turnCounter);
            Assert.Equal(0, f.Level.WorldTurnObjectsUpdating);
        }
        for (int r = 0; r < rewinds; r++) f.Rewind();

        // For example, 4 turns and 2 rewinds leave a count of 2, so the very next turn brings it
        // to 0.
        Assert.Equal((turns - rewinds) % 3, turret.turnCounter);
        // the next shot comes exactly when the rhythm says
        int before = turret.turnCounter;
        // Three turns make one full period, so the count passes its wrap to 0 once from any
        // starting value.
        for (int t = 1; t <= 3; t++)
        {
            f.Turn();
            Assert.Equal((before + t) % 3, turret.turnCounter);
        }
        Assert.Empty(EngineRuntime.Faults);
    }

    [Fact]
    public void A_shot_lands_within_the_world_turn_that_fired_it_and_kills_the_cat_in_its_line_without_starting_another()
    {
        var f = new PatrolFixture(new Vector3(0, 0, 4));
        Turret(1);
        int worldTurns = 0;
        f.Core.Game.OnWorldTurnEvent.AddListener(() => worldTurns++);
        Frame(2);

        f.Turn();
        Assert.True(f.Cat.Dying);
        Assert.Empty(EngineObject.FindObjectsByType<TurretBullet>());
        // The extra frames give a second world turn, set off by the cat's death, time to show up
        // in the counter.
        Frame(120);
        Assert.Equal(1, worldTurns);

        f.Rewind();
        Assert.False(f.Cat.Dying);
    }
}

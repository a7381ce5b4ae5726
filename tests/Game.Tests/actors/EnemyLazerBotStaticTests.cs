/*
 * Checks how long a stun keeps a stationary robot's lasers off, and how rewinds step that count
 * back. The constructor creates the fixture and xUnit makes a new instance of the class for each
 * test case, so no stun or turn carries over. Most stuns go through StunInACard, which gives them
 * a rewind step of their own beside the steps of the world turns. The last test also stuns through
 * contact with a BlinkTrail.
 */
using Corvella.AI;
using Corvella.GamePlay;
using Corvella.GamePlay.Lazers;
using Mindpaw.Engine;
using Ostrevane;

namespace Game.Tests;

public class EnemyLazerBotStaticTests : GameTest
{
    readonly PatrolFixture f;

    public EnemyLazerBotStaticTests() => f = new PatrolFixture(new Vector3(4, 0, 0));

    /// <summary>
    /// With overrideTurns at 0 the robot uses the duration passed to Stun; another value replaces
    /// it. It is set before the first frames run.
    /// </summary>
    EnemyLazerBotStatic Bot(int overrideTurns = 0)
    {
        var go = EngineObject.Instantiate(Resources.Load<GameObject>("Templates/LaserRobot")!, Vector3.Zero, Quaternion.Identity);
        var bot = go.GetComponent<EnemyLazerBotStatic>()!;
        bot.overrideRobotStunDuration = overrideTurns;
        Frame(2);
        return bot;
    }

    /// <summary>
    /// The stun has to happen between opening the card and EndGroup so that it is recorded in that
    /// group, which a later Rewind can undo separately from the turns.
    /// </summary>
    void StunInACard(EnemyLazerBotStatic bot, int turns)
    {
        f.Core.Rewind.AddCardToStack(null, RewindStack.NoCardSlot, ENullCardType.Power);
        bot.Stun(turns);
        f.Core.Rewind.EndGroup();
    }

    /// <summary>
    /// All is true for an empty list, so a robot without lasers would count as on; the first test
    /// therefore asserts that there is exactly one.
    /// </summary>
    static bool On(EnemyLazerBotStatic bot) => bot.lazers.All(l => l.gameObject.activeSelf);

    [Theory]
    [InlineData(0, 4)] // the caller's 4: off through 4 world turns, on at the start of the 5th
    [InlineData(2, 2)] // the robot's own 2 replaces the caller's 4
    public void A_stun_keeps_the_lasers_off_for_its_turns_and_they_come_on_at_the_start_of_the_next(int overrideTurns, int offTurns)
    {
        var bot = Bot(overrideTurns);
        Assert.Single(bot.lazers);
        StunInACard(bot, 4);
        Assert.False(On(bot));
        for (int t = 1; t <= offTurns; t++)
        {
            f.Turn();
            Assert.False(On(bot), $"on after world turn {t}");
            Assert.True(bot.isStunned);
        }
        f.Turn();
        Assert.Equal((false, offTurns + 1), (bot.isStunned, bot.stunnedTurns));
        Assert.True(On(bot));
        // One more turn must leave the count alone, showing that counting stops once the robot has
        // recovered.
        f.Turn();
        Assert.Equal(offTurns + 1, bot.stunnedTurns);
    }

    [Fact]
    public void Rewinding_the_turn_the_lasers_came_back_switches_them_off_one_below_and_rewinding_the_stun_rearms_the_robot()
    {
        var bot = Bot(overrideTurns: 2);
        StunInACard(bot, 4);
        // With a duration of 2 the lasers are off on turns 1 and 2 and return on turn 3, with the
        // count at 3.
        for (int t = 0; t < 3; t++) f.Turn();
        Assert.True(On(bot));

        f.Rewind();
        Assert.Equal((false, 2), (On(bot), bot.stunnedTurns));
        f.Turn();
        Assert.Equal((true, 3), (On(bot), bot.stunnedTurns));

        f.Rewind();
        f.Rewind();
        Assert.Equal((false, 1), (On(bot), bot.stunnedTurns));
        // the first counted turn undone: the robot stands armed, as before its stun
        f.Rewind();
        Assert.Equal((true, 0, false), (On(bot), bot.stunnedTurns, bot.isStunned));
        // This rewind undoes the stun card itself. The robot was already armed after the previous
        // step, so nothing visible may change.
        f.Rewind();
        Assert.Equal((true, 0, false), (On(bot), bot.stunnedTurns, bot.isStunned));
        f.Turn();
        Assert.Equal(0, bot.stunnedTurns);
        StunInACard(bot, 4);
        Assert.False(On(bot));
    }

    [Fact]
    public void Lasers_off_when_the_robot_starts_are_never_switched_and_the_trail_stuns_a_robot_only_once()
    {
        var go = EngineObject.Instantiate(Resources.Load<GameObject>("Templates/LaserRobot")!, Vector3.Zero, Quaternion.Identity);
        var spare = new GameObject("Spare");
        spare.transform.SetParent(go.transform, false);
        spare.AddComponent<PhysicsLaser>();
        // Switched off before the first frame, so the robot must not collect this laser; otherwise
        // recovery from the stun would switch it on.
        spare.SetActive(false);
        var bot = go.GetComponent<EnemyLazerBotStatic>()!;
        Frame(2);
        Assert.DoesNotContain(bot.lazers, l => ReferenceEquals(l.gameObject, spare));
        StunInACard(bot, 1);
        for (int t = 0; t < 2; t++) f.Turn();
        Assert.False(spare.activeSelf);
        Assert.True(On(bot));

        var trail = new GameObject("Trail").AddComponent<BlinkTrail>();
        trail.gameObject.AddComponent<BoxCollider>().isTrigger = true;
        var body = trail.gameObject.AddComponent<Rigidbody>();
        (body.isKinematic, body.useGravity) = (true, false);
        trail.transform.position = new Vector3(0, 0.35f, 0);
        Frame(3);
        Assert.False(bot.isStunned);
        Assert.True(On(bot));

        // The trail touching the first robot had no effect because that one had been stunned
        // before. This new robot is the counter-check: the same trail does stun it, for the
        // duration in the global settings.
        var fresh = EngineObject.Instantiate(Resources.Load<GameObject>("Templates/LaserRobot")!, new Vector3(3, 0, 0), Quaternion.Identity).GetComponent<EnemyLazerBotStatic>()!;
        Frame(2);
        trail.transform.position = new Vector3(3, 0.35f, 0);
        Frame(3);
        Assert.True(fresh.isStunned);
        Assert.Equal(f.Core.Game.settings!.globalRobotStunDuration, fresh.maxStun);
    }
}

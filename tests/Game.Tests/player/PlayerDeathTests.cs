/*
 * Tests what a death of the cat sets off: pose, sounds, locks, the world turn, and how a rewind or
 * respawn undoes it. The constructor hooks listeners that fill the list of played sounds and count
 * world turns; tests then call Die, step time and read them. xUnit builds a new instance for each
 * case, so both start empty. Tests that rewind call PlayCard before the death, which opens the
 * card group that the rewind undoes, and wait until the rewind is available.
 */
using Corvella.PsyPowers;
using Corvella.PsyPowers.Kinetic;
using Mindpaw.Engine;
using Mindpaw.Engine.Audio;
using Ostrevane;
using Ostrevane.Achievements;

namespace Game.Tests;

public class PlayerDeathTests : PlayerTest
{
    const string Crush = "event:/SFX/Global/Props/Panel_Break_1";
    const string Electric = "event:/SFX/Global/Power/Power_Off";
    const string Fire = "event:/SFX/Global/Ambience/Particle_Burst";

    readonly List<string> played = new();
    readonly CameraController rig;
    readonly AchievementManager achievements;
    readonly KineticManipulator kinetic;
    /// <summary>
    /// Counts world turns that start; ends are counted separately where a test needs them.
    /// </summary>
    int worldTurns;

    public PlayerDeathTests()
    {
        AudioSystem.InstanceStarted += i => played.Add(i.Path);
        rig = new GameObject("Camera Rig").AddComponent<CameraController>();
        achievements = new GameObject("Achievements").AddComponent<AchievementManager>();
        kinetic = new GameObject("Kinetic").AddComponent<KineticManipulator>();
        // A held target is provided so that a death has something to let go of; without it the
        // null check after a death would prove nothing.
        kinetic.currentKineticTarget = new GameObject("Crate").AddComponent<KineticObject>();
        core.Game.OnWorldTurnEvent.AddListener(() => worldTurns++);
        // The base constructor has already made the core and the cat; this frame lets the
        // components added here start before a test kills the cat.
        Frame();
    }

    Animator Animator => cat.PlayerAnimator!.animator!;

    /// <summary>
    /// Default, Lazer, Fire and Debris share pose 0, and the other kinds are spaced 0.2 apart up to
    /// 1. In the last column, "at once" means one world turn after a single frame, "after the
    /// dissolve" none by then but one 1.1 s later, and "never" none at either check.
    /// </summary>
    public static TheoryData<EDeathType, float, string, string> Kinds => new()
    {
        // kind, "DeathType" pose, one-shot, when the death starts the world turn itself
        { EDeathType.Default, 0f, Crush, "never" },
        { EDeathType.FloorShock, 0.2f, Electric, "at once" },
        { EDeathType.Lazer, 0f, Fire, "after the dissolve" },
        { EDeathType.RunOverFront, 0.4f, Crush, "never" },
        { EDeathType.RunOverLeft, 0.6f, Crush, "never" },
        { EDeathType.RunOverRight, 0.8f, Crush, "never" },
        { EDeathType.RunOverBack, 1f, Crush, "never" },
        { EDeathType.Fire, 0f, Fire, "after the dissolve" },
        { EDeathType.Debris, 0f, Crush, "never" },
    };

    [Theory, MemberData(nameof(Kinds))]
    public void Each_kind_of_death_plays_its_pose_and_sounds_and_ends_the_turn_as_its_kind_says(EDeathType kind, float pose, string oneShot, string turn)
    {
        var heard = new List<EDeathType>();
        cat.onPlayerDeath.AddListener(heard.Add);

        Assert.True(cat.Die(kind));
        // Read before any frame is stepped, because the kinds that dissolve must lock the rewind
        // within the call to Die itself.
        bool rewindLockedAtDeath = !RewindStack.timelineRewindAvailable;
        Frame();

        Assert.True(cat.Dying);
        Assert.True(core.Hand.Locked);
        Assert.Equal([kind], heard);
        Assert.Equal(pose, Animator.GetFloat("DeathType"));
        Assert.Contains(oneShot, played);
        Assert.Contains("event:/SFX/UI/InGame/UI_Player_Death", played);
        Assert.Contains("snapshot:/Player_Death", played);
        Assert.Null(kinetic.currentKineticTarget);
        Assert.True(rig.waitForRelease);
        // The sum over all progressable achievements is 1, so the death counted once and towards
        // nothing else.
        Assert.Equal(1, core.Game.AchievementSaveData.ProgressableAchievements!.Sum(p => p.Progress));
        Assert.Equal(turn == "at once" ? 1 : 0, worldTurns);
        Assert.Equal(turn == "after the dissolve", rewindLockedAtDeath);

        Seconds(0.5f);
        Assert.True(Animator.GetCurrentAnimatorStateInfo(0).IsTag("Death"));
        // Together with the half second above this is 1.1 s, past the end of the dissolve, so its
        // delayed world turn has started and its rewind lock is gone.
        Seconds(0.6f);
        Assert.Equal(turn == "never" ? 0 : 1, worldTurns);
        Assert.True(RewindStack.timelineRewindAvailable);
    }

    [Fact]
    public void A_death_sound_left_empty_is_not_played()
    {
        // Only the one-shot of this kind is silenced; the general death sound must still be heard.
        cat.FmodElectricDeathSfx = "";
        cat.Die(EDeathType.FloorShock);
        Frame();
        Assert.DoesNotContain(Electric, played);
        Assert.Contains("event:/SFX/UI/InGame/UI_Player_Death", played);
    }

    [Fact]
    public void A_death_during_a_dash_is_refused_and_changes_nothing()
    {
        cat.dashController!.isDashing = true;
        var heard = new List<EDeathType>();
        cat.onPlayerDeath.AddListener(heard.Add);

        Assert.False(cat.Die(EDeathType.Lazer));
        // Long enough to outlast a dissolve, so a world turn or lock that a refused death had
        // merely delayed would show up.
        Seconds(1.5f);

        Assert.False(cat.Dying);
        Assert.Empty(heard);
        Assert.False(core.Hand.Locked);
        Assert.Empty(played);
        Assert.True(RewindStack.timelineRewindAvailable);
        Assert.Equal(0, worldTurns);
    }

    [Fact]
    public void A_laser_death_dissolves_the_cat_and_its_rewind_plays_the_dissolve_back()
    {
        PlayCard();
        cat.Die(EDeathType.Lazer);
        // The dissolve takes about a second, so the values should be near 0.5; the range of 0.3 to
        // 0.7 leaves room for its exact timing.
        Seconds(0.5f);
        float halfway = cat.catMaterial!.GetFloat("_Lazer");
        Assert.InRange(halfway, 0.3f, 0.7f);
        Assert.InRange(cat.scarfMaterial!.GetFloat("_Lazers"), 0.3f, 0.7f);
        Assert.False(RewindStack.timelineRewindAvailable);
        // The rewind stays locked during the dissolve, so the wait has to end before Rewind, which
        // asserts that there is no reason to refuse.
        Assert.True(Until(() => RewindStack.rewindAvailable));
        Assert.Equal(1f, cat.catMaterial.GetFloat("_Lazer"), 2);
        Assert.False(cat.playerCollider!.enabled);

        Rewind();

        // The two materials run in opposite directions: undissolved is 0 for the cat's property
        // and 1 for the scarf's.
        Assert.Equal(0f, cat.catMaterial.GetFloat("_Lazer"), 2);
        Assert.Equal(1f, cat.scarfMaterial.GetFloat("_Lazers"), 2);
        Assert.True(cat.playerCollider.enabled);
        Assert.False(cat.Dying);
        Assert.NotEqual(PlaybackState.Playing, cat.DeathSfx.PlaybackState);
    }

    [Fact]
    public void A_floor_shock_lights_the_cat_up_and_its_rewind_puts_the_light_and_sparks_out()
    {
        PlayCard();
        cat.Die(EDeathType.FloorShock);
        Frame();
        // Unlike the dissolve, the shock is at full strength after a single frame.
        Assert.Equal(1f, cat.catMaterial!.GetFloat(cat.shockShaderProperty));
        Assert.True(cat.shockParticles!.isPlaying);
        Assert.True(Until(() => RewindStack.rewindAvailable));

        Rewind();

        Assert.Equal(0f, cat.catMaterial.GetFloat(cat.shockShaderProperty));
        // Emission is checked and not isPlaying, since sparks already in the air may outlive the
        // stop.
        Assert.False(cat.shockParticles.isEmitting);
        Assert.False(cat.Dying);
    }

    [Fact]
    public void A_death_with_its_own_turn_end_during_the_cats_walk_starts_one_world_turn()
    {
        PlayCard();
        // Kills the cat in mid-walk, once past z = 0.5. The check on Dying keeps later movement
        // callbacks from calling Die again.
        cat.onPlayerMoved.AddListener(p => { if (p.Z > 0.5f && !cat.Dying) cat.Die(EDeathType.FloorShock); });
        // The walk brings its own end-of-turn action while a floor shock starts a world turn by
        // itself, so two sources compete for the one turn.
        cat.SetMovementCurve([Vector3.Zero, new(0, 0, 0.7f), new(0, 0, 1.3f), new(0, 0, 2)], cat.onPlayerTurnAction);

        Assert.True(Until(() => RewindStack.rewindAvailable));
        // The extra second gives a late second world turn time to appear before the count is read.
        Seconds(1f);

        Assert.Equal(1, worldTurns);
    }

    [Theory]
    // kind, frames a robot takes in the world turn (0: none, so a dissolve outlasts the turn)
    [InlineData(EDeathType.FloorShock, 0)]
    [InlineData(EDeathType.Lazer, 0)]
    [InlineData(EDeathType.Lazer, 150)]
    [InlineData(EDeathType.Fire, 150)]
    public void A_death_inside_a_world_turn_starts_no_second_one_and_the_turn_ends_as_usual(EDeathType kind, int robotFrames)
    {
        if (robotFrames > 0)
        {
            Fixture.Actor<FakeActor>("robot", a => a.framesToFinish = robotFrames);
            Frame();
            // The robot joins after the level was set up, so the cached list of enemies must be
            // rebuilt or it would take no part in the world turn.
            level.AiManager.ForceCacheEnemiesInLevel();
        }
        int ended = 0;
        core.Game.OnWorldTurnEndedEvent.AddListener(() => ended++);
        PlayCard();
        // The world turn is started before the death, so a kind that would normally start one
        // finds it already running.
        core.Game.EndTurn(false);
        Frame();

        cat.Die(kind);
        Seconds(4f);

        // Both counts are compared as one pair, so a failure shows starts and ends side by side.
        Assert.Equal((1, 1), (worldTurns, ended));
        Assert.Equal(robotFrames > 0 ? 1 : 0, FakeActor.Calls.Count(c => c.Contains(":turn")));
        Assert.True(core.Hand.Locked);

        Rewind();
        Assert.False(cat.Dying);
        Assert.False(core.Hand.Locked);
        // Each kind leaves its mark in a different material property, so the one belonging to this
        // death is checked for having gone back to 0.
        Assert.Equal(0f, cat.catMaterial!.GetFloat(kind == EDeathType.FloorShock ? cat.shockShaderProperty : "_Lazer"), 2);
        Assert.True(core.Rewind.CardStackEmpty);
    }

    [Fact]
    public void Respawning_drops_every_death_look_and_resets_the_pose()
    {
        // A dissolve and then a shock, so the respawn is checked against both sets of effects
        // together.
        cat.Die(EDeathType.Lazer);
        cat.Die(EDeathType.FloorShock);
        // Lets the dissolve run out first, so the values read after the respawn are not those of
        // an effect still in progress.
        Seconds(1.2f);
        int resets = cat.PlayerAnimator!.ResetCount;

        cat.ConfirmRespawn(true);

        Assert.Equal(0f, cat.catMaterial!.GetFloat("_Lazer"));
        Assert.Equal(0f, cat.catMaterial.GetFloat(cat.shockShaderProperty));
        Assert.Equal(1f, cat.scarfMaterial!.GetFloat("_Lazers"));
        Assert.False(cat.shockParticles!.isEmitting);
        Assert.True(cat.playerCollider!.enabled);
        Assert.Equal(resets + 1, cat.PlayerAnimator.ResetCount);
        Frame();
        // One frame after the reset the blend may still be under way, so Idle is accepted as the
        // current or the next state.
        Assert.True(Animator.GetCurrentAnimatorStateInfo(0).IsName("Idle") || Animator.GetNextAnimatorStateInfo(0).IsName("Idle"));
    }
}

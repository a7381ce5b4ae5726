/*
 * Checks the cat's animation through PlayerAnimator and the Animator it drives. A test calls a
 * facade method, steps simulated time so transitions can run, then reads the state name, a
 * parameter or a text form of the rig's pose. The base class supplies a started cat, and since
 * each reset needs time to blend back to idle, the order of reset, wait, start and wait matters.
 * The idle randomiser is tested as plain arithmetic, without stepping any animation.
 */
using Mindpaw.Engine;
using Mindpaw.Engine.Audio;
using Ostrevane;

namespace Game.Tests;

public class PlayerAnimatorTests : PlayerTest
{
    PlayerAnimator Facade => cat.PlayerAnimator!;
    Animator Animator => Facade.animator!;

    /// <summary>Local pose of the rig and the parts the clips move, rounded to centimetres and degrees.</summary>
    string Pose()
    {
        var rig = Animator.transform.Find("Rig")!;
        // The empty name stands for the rig itself. A part that is missing from the rig ends in a
        // null reference, so a renamed bone fails the test instead of dropping out of the
        // comparison.
        var parts = new[] { "", "Head", "Tail", "LegFL", "LegBL", "LegFR" }.Select(p => p == "" ? rig : rig.Find(p)!);
        return string.Join(" ", parts.Select(t =>
            $"{V(t.localPosition, 100)}{V(Quat.ToEuler(t.localRotation), 1)}{V(t.localScale, 100)}"));
        // With k = 100 a position of 0.304 becomes 30, and with k = 1 an angle of 44.7 becomes 45,
        // so tiny float differences do not make two equal poses look different.
        static string V(Vector3 v, float k) => $"({MathF.Round(v.X * k)},{MathF.Round(v.Y * k)},{MathF.Round(v.Z * k)})";
    }

    [Theory]
    [InlineData("Idle", "Float")]
    [InlineData("Speed", "Float")]
    [InlineData("Run", "Bool")]
    [InlineData("Limp", "Bool")]
    [InlineData("Die", "Trigger")]
    [InlineData("DeathType", "Float")]
    [InlineData("Interact", "Trigger")]
    [InlineData("InteractType", "Float")]
    [InlineData("Sleep", "Bool")]
    [InlineData("GetUp", "Trigger")]
    [InlineData("Reset", "Trigger")]
    [InlineData("Float", "Trigger")]
    [InlineData("Pickup", "Trigger")]
    [InlineData("Fall", "Trigger")]
    public void The_controller_has_every_parameter_the_facade_and_the_cut_scenes_set(string name, string kind)
    {
        // SingleOrDefault gives null for a missing parameter and throws when two share the name,
        // so both cases fail.
        var p = Animator.parameters.SingleOrDefault(x => x.name == name);
        Assert.NotNull(p);
        Assert.Equal(kind, p.type.ToString());
    }

    [Theory]
    [InlineData(EDeathType.Default, "DeadGeneric")]
    [InlineData(EDeathType.FloorShock, "DeadShock")]
    [InlineData(EDeathType.Lazer, "DeadGeneric")]
    [InlineData(EDeathType.RunOverFront, "DeadRunOverFront")]
    [InlineData(EDeathType.RunOverLeft, "DeadRunOverLeft")]
    [InlineData(EDeathType.RunOverRight, "DeadRunOverRight")]
    [InlineData(EDeathType.RunOverBack, "DeadRunOverBack")]
    [InlineData(EDeathType.Fire, "DeadGeneric")]
    [InlineData(EDeathType.Debris, "DeadGeneric")]
    public void Each_death_kind_ends_in_its_own_pose(EDeathType kind, string state)
    {
        // Default, Lazer, Fire and Debris share DeadGeneric; the other five kinds each have a
        // state of their own.
        Facade.SetPlayDeathAnimation(kind);
        Seconds(0.6f);
        Assert.True(Animator.GetCurrentAnimatorStateInfo(0).IsName(state));
        Assert.Equal(0f, Animator.GetFloat("Speed"));

        // The dead states must not be a dead end: after the reset the same 0.6 s has to be enough
        // to get back to Idle.
        Facade.ResetController();
        Seconds(0.6f);
        Assert.True(Animator.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
    }

    [Fact]
    public void The_poses_of_standing_walking_running_limping_sleeping_floating_falling_and_dying_all_differ()
    {
        var poses = new Dictionary<string, string>();
        // Every sample starts from idle. Run, limp and sleep are switched off as well as the
        // controller reset, then 0.6 s lets the blend finish, so nothing of the previous pose
        // leaks into the next one.
        void Take(string label, Action start, float seconds = 0.7f)
        {
            Facade.ResetController();
            Facade.StopRun(true);
            Facade.ResetLimping();
            Facade.StopSleeping();
            Seconds(0.6f);
            start();
            Seconds(seconds);
            poses[label] = Pose();
        }
        Take("idle", () => { });
        // Walk, run and limp are sampled after the same 0.33 s, so a difference between them comes
        // from the motion and not from the moment chosen.
        Take("walk", Facade.StartWalkAnimation, 0.33f);
        Take("run", Facade.StartRun, 0.33f);
        Take("limp", () => { Facade.SetLimping(); Facade.StartWalkAnimation(); }, 0.33f);
        Take("sleep", Facade.StartSleeping, 1f);
        Take("float", Facade.StartFloating, 1.2f);
        Take("fall", Facade.FallDownHole);
        // Lazer, Fire and Debris are left out because they end in the same state as Default and
        // would be listed as duplicates.
        foreach (var kind in new[] { EDeathType.Default, EDeathType.FloorShock, EDeathType.RunOverFront, EDeathType.RunOverLeft, EDeathType.RunOverRight, EDeathType.RunOverBack })
            Take(kind.ToString(), () => Facade.SetPlayDeathAnimation(kind));

        // Labels are grouped by pose text, so a failure names the pair, for example "walk = limp".
        var same = poses.GroupBy(p => p.Value).Where(g => g.Count() > 1).Select(g => string.Join(" = ", g.Select(p => p.Key)));
        Assert.Empty(same);
    }

    [Fact]
    public void An_interaction_sets_its_kind_for_a_second_and_a_half_and_only_a_meow_is_heard()
    {
        var heard = new List<string>();
        AudioSystem.InstanceStarted += i => heard.Add(i.Path);

        Facade.Interact(PlayerAnimator.EInteractType.Shake);
        Frame();
        Assert.Equal(0.5f, Animator.GetFloat("InteractType"));
        Assert.Empty(heard);
        // A frame plus 1.45 s is just short of a second and a half, and the next 0.1 s passes it,
        // so the value has to fall back to 0 between the two checks.
        Seconds(1.45f);
        Assert.Equal(0.5f, Animator.GetFloat("InteractType"));
        Seconds(0.1f);
        Assert.Equal(0f, Animator.GetFloat("InteractType"));

        Facade.Interact(PlayerAnimator.EInteractType.MeowAlt);
        Frame();
        // The list is compared whole, so it also shows that the shake added no sound after it was
        // first checked.
        Assert.Equal(["event:/SFX/Player/Player_Cat_Meow"], heard);
        Assert.Equal(0.25f, Animator.GetFloat("InteractType"));
    }

    [Fact]
    public void A_facade_without_a_state_machine_of_its_own_uses_the_one_under_the_cat()
    {
        // No frame is stepped, so the fallback to the cat's Animator must be resolved by the time
        // the property is read.
        var loose = new GameObject("Loose").AddComponent<PlayerAnimator>();
        Assert.Same(Animator, loose.animator);
    }

    [Theory]
    // Idle before the change, the pick among 0 / 0.5 / 1, the coin (below 50: 0), the new target
    [InlineData(0f, 1, 10, 0.5f)]
    [InlineData(1f, 0, 90, 0f)]
    [InlineData(0.5f, 1, 10, 0f)]
    [InlineData(0.5f, 1, 50, 1f)]
    [InlineData(0.501f, 1, 99, 1f)]
    public void The_idle_randomiser_never_stays_on_the_middle_pose_twice(float start, int pick, int coin, float target)
    {
        // The random numbers are passed in, which makes the result fixed. From 0 a pick of 1 gives
        // 0.5 and the coin is not used; from 0.5 the same pick is replaced by 0 for coin 10 and by
        // 1 for coin 50. A start of 0.501 still counts as the middle pose.
        Assert.Equal(target, SetRandomPlayerIdle.NextTarget(start, pick, coin));
    }
}

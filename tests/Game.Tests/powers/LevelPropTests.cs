/*
 * Checks level props by building them in code, stepping frames or turns, and comparing the fields
 * they expose. The panel, rotation and indicator cases follow state forward and then back, or to
 * its limits, while the spinner case samples a timer over many frames. World turns and rewinds go
 * through a PatrolFixture, which must exist before the prop whose turns it drives. The rotation
 * test works below that level: it opens and closes rewind groups by hand, pops them off the stack
 * and runs the recorded undo itself.
 */
using Corvella.PowerSystems;
using Mindpaw.Engine;
using Mindpaw.Engine.Audio;
using Ostrevane;

namespace Game.Tests;

public class LevelPropTests : GameTest
{
    /// <summary>
    /// The object stays inactive while it is put together, so the panel wakes only at the final
    /// SetActive, with its animator and offset already in place.
    /// </summary>
    static PanelBreakOff Panel(int offset)
    {
        var go = new GameObject("Panel");
        go.SetActive(false);
        new GameObject("Slab").transform.SetParent(go.transform, false);
        var animator = go.AddComponent<Animator>();
        animator.runtimeAnimatorController = Resources.Load<AnimatorController>("Animation/PanelBreak");
        var panel = go.AddComponent<PanelBreakOff>();
        (panel.breakAnimation, panel.turnOffset) = (animator, offset);
        go.SetActive(true);
        return panel;
    }

    [Fact]
    public void A_panel_counts_its_turns_from_its_offset_and_each_rewind_gives_back_that_turns_count_only()
    {
        var f = new PatrolFixture(Vector3.Zero);
        var panel = Panel(2);
        Frame(2);
        var seen = new List<(int, float)>();
        for (int i = 0; i < 4; i++)
        {
            f.Turn();
            seen.Add((panel.turnCounter, panel.breakAnimation!.GetFloat("PanelFloat")));
        }
        // With an offset of 2 the animator value is the count less 2, held at zero: turn 1 gives
        // 0, turn 3 gives 1 and turn 4 gives 2.
        Assert.Equal([(1, 0f), (2, 0f), (3, 1f), (4, 2f)], seen);
        // Three rewinds undo turns 4, 3 and 2, so the state after turn 1 is left for the steps
        // below.
        for (int i = 2; i >= 0; i--)
        {
            f.Rewind();
            Assert.Equal(seen[i], (panel.turnCounter, panel.breakAnimation!.GetFloat("PanelFloat")));
        }
        // a group without a world turn (a step added after the last turn closed) leaves the count alone
        f.Core.Rewind.AddCardToStack(null, RewindStack.NoCardSlot, ENullCardType.Power);
        f.Core.Rewind.EndGroup();
        // Raised by hand, because this group was closed without running a turn that would end with
        // rewinding available.
        RewindStack.rewindAvailable = true;
        // This rewind consumes the group without a turn, so the count stays 1; the next one undoes
        // turn 1 and brings it to 0.
        f.Rewind();
        Assert.Equal(seen[0], (panel.turnCounter, panel.breakAnimation!.GetFloat("PanelFloat")));
        f.Rewind();
        Assert.Equal((0, 0f), (panel.turnCounter, panel.breakAnimation!.GetFloat("PanelFloat")));
    }

    [Fact]
    public void The_breaking_panel_template_cracks_audibly_at_each_of_its_three_break_steps()
    {
        var f = new PatrolFixture(Vector3.Zero);
        var panel = EngineObject.Instantiate(Resources.LoadTemplate("Templates/BreakingPanel")!).GetComponentInChildren<PanelBreakOff>()!;
        Frame(2);
        var heard = new List<string>();
        // Subscribed after the template has woken and stepped, so sounds from its start are not
        // collected.
        AudioSystem.InstanceStarted += i => heard.Add(i.Path);
        // Runs four turns past the offset, one more than the number of break sounds, so a sound
        // repeated on that extra turn would fail the comparison.
        for (int turn = 0; turn < panel.turnOffset + 4; turn++) f.Turn();

        Assert.Equal([panel.firstBreakSound, panel.secondBreakSound, panel.thirdBreakSound], heard.Where(p => p.Contains("Panel_Break")));
        foreach (var path in heard.Distinct()) Assert.Equal(AudioResult.Ok, AudioSystem.GetEvent(path, out _));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_played_rotation_is_undone_with_the_group_open_when_it_started(bool skip)
    {
        var f = new PatrolFixture(Vector3.Zero);
        var go = new GameObject("Hatch");
        var lerp = go.AddComponent<LerpRotation>();
        (lerp.endRotation, lerp.duration, lerp.useRewindStack) = (Quat.Euler(0, 90, 0), 0.6f, true);
        Frame(2);
        // The rotation must start while this group is open. The group is closed straight after,
        // long before the 0.6 seconds are over, so the undo has to remember where it belongs.
        f.Core.Rewind.AddCardToStack(null, RewindStack.NoCardSlot, ENullCardType.Power);
        lerp.Act();
        f.Core.Rewind.EndGroup();
        // another group opens before the play ends
        f.Core.Rewind.AddCardToStack(null, RewindStack.NoCardSlot, ENullCardType.Power);
        EngineRuntime.StepSeconds(0.7f, Dt);
        Assert.True(Quaternion.Dot(go.transform.localRotation, lerp.endRotation) > 0.9999f);
        f.Core.Rewind.EndGroup();
        // The stack gives back the later group first; it must hold no actions, since the rotation
        // finished during it but did not start in it.
        var second = f.Core.Rewind.cardStack.Pop();
        Assert.Null(second.group.actionsThisTrun);
        var (_, group) = f.Core.Rewind.cardStack.Pop();
        var (owner, steps) = Assert.Single(group.actionsThisTrun!.actionList);
        bool done = false;
        var complete = new OnCompleteAction();
        complete.AddListener(() => done = true);
        Assert.Single(steps).rewindAction(owner, complete, skip);
        // A skipped undo completes inside the call, before any frame is stepped.
        Assert.Equal(skip, done);
        EngineRuntime.StepSeconds(0.15f, Dt);
        // Constrains the unskipped case alone: still running after 0.15 seconds, complete by 0.25,
        // so the undo is quicker than the 0.6 second play.
        Assert.False(!skip && done);
        EngineRuntime.StepSeconds(0.1f, Dt);
        Assert.True(done);
        Assert.True(Quaternion.Dot(go.transform.localRotation, Quaternion.Identity) > 0.9999f);
    }

    [Fact]
    public void An_indicator_orders_its_segments_by_height_ignores_the_first_frames_and_stays_within_its_segments()
    {
        var go = new GameObject("Indicator");
        go.SetActive(false);
        var mats = new List<Material>();
        // Heights are added out of order, so sorting by child order would give 2, 0, 1 and fail.
        foreach (float y in new[] { 2f, 0f, 1f })
        {
            var seg = new GameObject($"Segment {y}");
            seg.transform.SetParent(go.transform, false);
            seg.transform.localPosition = new Vector3(0, y, 0);
            var r = seg.AddComponent<MeshRenderer>();
            var glow = new Material { name = $"glow {y}" };
            r.sharedMaterials = [new Material(), glow];
            mats.Add(glow);
        }
        // The lamp has a renderer too, yet must not be counted among the segments.
        var lamp = new GameObject("Lamp");
        lamp.transform.SetParent(go.transform, false);
        lamp.AddComponent<MeshRenderer>();
        var indicator = go.AddComponent<PowerIndicator>();
        indicator.initialAmountPowered = 1;
        go.SetActive(true);
        Assert.Equal(["Segment 0", "Segment 1", "Segment 2"], indicator.segments.Select(s => s.gameObject.name));
        Frame();
        // One frame after waking is too early: this gain is dropped, and the initial amount of 1
        // shows after four more frames.
        indicator.GainPowerIcon();
        Assert.Equal(0, indicator.amountPowered);
        Frame(4);
        string Glow() => string.Concat(indicator.segments.Select(s => s.materials[1]!.GetFloat(PowerIndicator.EmissiveStrength) > 1f ? '1' : '0'));
        Assert.Equal("100", Glow());
        // Four gains on top of 1 would make 5, but the amount stops at the three segments; five
        // losses from 3 then stop at 0.
        foreach (var _ in Enumerable.Range(0, 4)) indicator.GainPowerIcon();
        Assert.Equal((3, "111"), (indicator.amountPowered, Glow()));
        foreach (var _ in Enumerable.Range(0, 5)) indicator.LosePowerIcon();
        Assert.Equal((0, "000"), (indicator.amountPowered, Glow()));
    }

    [Fact]
    public void Rotate_Object_changes_at_ever_shorter_intervals_never_below_a_tenth_of_a_second()
    {
        var spinner = new GameObject("Spinner").AddComponent<Rotate_Object>();
        (spinner.speed, spinner.Rotate_Value, spinner.timerMax) = (1f, [Vector3.UnitY, Vector3.UnitX], 0.5f);
        var maxima = new List<float> { spinner.timerMax };
        for (int i = 0; i < 600; i++)
        {
            Frame();
            // Stores a value just when it differs from the last one, so the list holds the
            // successive intervals and not 600 samples.
            if (spinner.timerMax != maxima[^1]) maxima.Add(spinner.timerMax);
        }
        Assert.True(maxima.Count > 3);
        Assert.All(maxima.Zip(maxima.Skip(1)), p => Assert.True(p.Second <= p.First));
        Assert.All(maxima, m => Assert.True(m >= 0.1f));
    }
}

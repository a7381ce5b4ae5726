/*
 * Plays tweens frame by frame and checks which values they hand over, in which frame they end and
 * what waiting code learns about it. The tests advance time with Frame from the base class, while
 * the tween's callbacks record values and frame numbers in locals that are compared afterwards.
 * The first value is handed over inside the call to Play, so a tween of n steps ends n - 1 frames
 * after the frame that started it. The waits after the start are longer than the tween needs, so a
 * wrong extra step would show.
 */
using System.Collections;
using Mindpaw.Engine;
using Xunit;

namespace Engine.Tests;

public class TweenTests : EngineTest
{
    const float Dt = 1f / 60f;

    public static TheoryData<float, string?, float> Ends => new()
    {
        // duration, curve, the end value it must hand over exactly
        { 0.26f, null, 1f },
        { 0.34f, null, 1f },
        { 0.11f, null, 1f },
        { 0.31f, "easeInOut 0..0.4 to 0.7", 0.7f },
        // keys that do not start at 0, looping after the last: a step past its end would read the start again
        { 0.21f, "looping linear 2..3 from 5 to 7.3", 7.3f },
        { 0f, null, 1f },
    };

    /// <summary>
    /// A null name gives a null curve, and those rows expect the end value 1.
    /// </summary>
    static AnimationCurve? Curve(string? name)
    {
        if (name is null) return null;
        if (name.StartsWith("easeInOut")) return AnimationCurve.EaseInOut(0f, 0f, 0.4f, 0.7f);
        // The keys run from time 2 to time 3. With looping, time 3 wraps back to time 2 and would
        // read 5 instead of 7.3.
        var looping = AnimationCurve.Linear(2f, 5f, 3f, 7.3f);
        looping.postWrapMode = WrapMode.Loop;
        return looping;
    }

    [Theory, MemberData(nameof(Ends))]
    public void A_tween_ends_exactly_at_its_end_value_in_the_step_that_reaches_its_duration(float duration, string? curve, float end)
    {
        Frame();
        var values = new List<float>();
        var tween = Tween.Play(duration, values.Add, Curve(curve));
        Frame(60);

        Assert.True(tween.Finished);
        Assert.False(tween.IsRunning);
        Assert.Equal(end, values[^1]);
        // one value per frame, the first inside the call, and none after the end
        int steps = Math.Max(1, (int)Math.Ceiling(duration / Dt));
        // For example 0.26 s is 15.6 frames, so 16 values. A duration of 0 gives 0 steps, which
        // Math.Max raises to the one value handed over inside the call.
        Assert.Equal(steps, values.Count);
        // Pairs each value with the next one, so none may fall. With a single value there are no
        // pairs and the check passes.
        Assert.All(values.Zip(values.Skip(1)), p => Assert.True(p.Second >= p.First));
    }

    [Fact]
    public void Awaiting_code_and_an_enclosing_routine_go_on_in_the_step_that_hands_over_the_end_value()
    {
        Frame();
        float value = -1f;
        // -1 means not reached. Because value must end at 1, endFrame is known to be set, so two
        // markers left at -1 cannot pass as equal.
        int awaitedAt = -1, routineAt = -1, endFrame = -1;
        bool result = false;
        async Task Await()
        {
            result = await Tween.Play(0.1f, v => { value = v; if (v == 1f) endFrame = Time.frameCount; });
            awaitedAt = Time.frameCount;
        }
        IEnumerator Routine()
        {
            yield return Tween.Steps(0.1f, _ => { });
            routineAt = Time.frameCount;
        }
        var task = Await();
        // Await() runs up to its await at once, so both tweens start in this frame with the same
        // length and can be held against the one endFrame.
        Routines.Run(Routine());
        Frame(20);

        Assert.True(task.IsCompletedSuccessfully);
        Assert.True(result);
        Assert.Equal(1f, value);
        Assert.Equal(endFrame, awaitedAt);
        Assert.Equal(endFrame, routineAt);
    }

    /// <summary>
    /// Each row stops a 1 s tween about a third of the way, then runs on long enough for a survivor
    /// to give itself away.
    /// </summary>
    [Theory]
    [InlineData("handle")]
    [InlineData("tag")]
    [InlineData("cancel")]
    [InlineData("owner destroyed")]
    [InlineData("enclosing routine killed")]
    public void A_stopped_tween_leaves_its_value_where_it_stopped_and_its_awaiter_learns_it_did_not_finish(string how)
    {
        Frame();
        var owner = new GameObject("Owner");
        float value = -1f;
        Tween? tween = null;
        RoutineHandle outer = default;
        if (how == "enclosing routine killed")
        {
            IEnumerator Routine() { yield return Tween.Steps(1f, v => value = v); }
            outer = Routines.Run(Routine());
        }
        else tween = Tween.Play(1f, v => value = v, tag: "Level", owner: owner);
        // Stays null until the await returns, so the check for false at the end also fails if the
        // awaiter was never resumed.
        bool? awaited = null;
        async Task Await(Tween t) => awaited = await t;
        var task = tween is null ? Task.CompletedTask : Await(tween);
        Frame(20);
        float reached = value;

        switch (how)
        {
            case "handle": Assert.True(Routines.Kill(tween!.Handle)); break;
            case "tag": Assert.Equal(1, Routines.Kill("Level")); break;
            case "cancel": Assert.True(tween!.Cancel()); break;
            case "owner destroyed": EngineObject.DestroyImmediate(owner); break;
            default: Assert.True(Routines.Kill(outer)); break;
        }
        // 90 frames are 1.5 s, more than the tween had left; one still running would have moved
        // value on to 1.
        Frame(90);

        Assert.InRange(reached, 0.2f, 0.5f);
        // a destroyed owner is noticed at the next step, before it writes
        Assert.Equal(reached, value);
        Assert.Equal(0, Routines.Count());
        // The nested Steps has no Tween object to ask, so its case ends with the value and the
        // routine count.
        if (tween is null) return;
        Assert.False(tween.Finished);
        Assert.True(tween.IsCompleted);
        Assert.True(task.IsCompletedSuccessfully);
        Assert.False(awaited);
        Assert.False(tween.Cancel());
    }

    /// <summary>
    /// Scaled time divides the 30.6 frames by the scale, and ScaledSquared by its square: at 0.5
    /// that is 30.6 / 0.25 = 122.4, so 123 frames, and at 2 it is 7.65, so 8. A scale of 0 never
    /// ends, written as -1.
    /// </summary>
    [Theory]
    // 0.51 s: 30.6 frames of real time
    [InlineData(TweenTime.Unscaled, 0f, 31)]
    [InlineData(TweenTime.Unscaled, 0.5f, 31)]
    [InlineData(TweenTime.Unscaled, 2f, 31)]
    [InlineData(TweenTime.Scaled, 1f, 31)]
    [InlineData(TweenTime.Scaled, 0.5f, 62)]
    [InlineData(TweenTime.Scaled, 2f, 16)]
    [InlineData(TweenTime.Scaled, 0f, -1)]
    [InlineData(TweenTime.ScaledSquared, 0.5f, 123)]
    [InlineData(TweenTime.ScaledSquared, 2f, 8)]
    public void Its_clock_is_the_scaled_or_the_real_frame_time(TweenTime time, float timeScale, int framesToEnd)
    {
        Time.timeScale = timeScale;
        Frame();
        int start = Time.frameCount, endedAt = -1;
        var tween = Tween.Play(0.51f, _ => { }, time: time);
        tween.Then(finished => { if (finished) endedAt = Time.frameCount; });
        Frame(200);

        // the first step runs inside the call
        Assert.Equal(framesToEnd < 0 ? -1 : start + framesToEnd - 1, endedAt);
        Assert.Equal(framesToEnd < 0, tween.IsRunning);
    }
}

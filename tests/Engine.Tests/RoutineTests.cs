/*
 * Pins down when routines and awaited frame tasks run. Routines.Run takes the first step at once,
 * and later steps come as Frame moves the engine on, so the tests write Time.frameCount into a log
 * and compare it with the expected frame. The frame count is 0 when a test begins and a frame
 * lasts a sixtieth of a second, which is how waits in seconds turn into frame numbers. The
 * remaining tests cover how a routine ends: by handle, tag, exception, replacement or the loss of
 * its owner.
 */
using System.Collections;
using Mindpaw.Engine;
using Xunit;

namespace Engine.Tests;

public class RoutineTests : EngineTest
{
    /// <summary>
    /// An iterator body does not run until it is first advanced, so an entry in the log proves that
    /// the routine was really stepped, and in which frame.
    /// </summary>
    static IEnumerator Steps(List<string> log, string name, int count)
    {
        for (int i = 0; i < count; i++)
        {
            log.Add($"{name}{i}@{Time.frameCount}");
            yield return null;
        }
    }

    [Fact]
    public void FirstStepRunsInsideStartThenOncePerFrameInStartOrder()
    {
        var log = new List<string>();
        Routines.Run(Steps(log, "a", 3));
        Assert.Equal(["a0@0"], log);
        Routines.Run(Steps(log, "b", 2));
        Frame(2);
        // In frame 2 routine b is resumed once more only to leave its loop, so it logs nothing
        // there while a takes its third step.
        Assert.Equal(["a0@0", "b0@0", "a1@1", "b1@1", "a2@2"], log);
    }

    [Fact]
    public void KillByTagSparesUntaggedAndOtherTags()
    {
        var log = new List<string>();
        var g1 = Routines.Run(Steps(log, "g", 99), "Gameplay");
        var u = Routines.Run(Steps(log, "u", 99));
        var s = Routines.Run(Steps(log, "s", 99), "SAVE SYSTEM");
        // Kill by tag returns how many routines it ended: one here, as the untagged routine and
        // the one tagged "SAVE SYSTEM" do not match.
        Assert.Equal(1, Routines.Kill("Gameplay"));
        Assert.False(g1.IsRunning);
        Assert.True(u.IsRunning);
        Assert.True(s.IsRunning);
    }

    [Fact]
    public void StaleHandleCannotKillTheRoutineThatReusedItsSlot()
    {
        var log = new List<string>();
        var first = Routines.Run(Steps(log, "a", 1));
        Frame(); // ends, slot released after the pass
        Frame();
        var second = Routines.Run(Steps(log, "b", 99));
        // The old handle refers to a routine that has ended. If handles were matched by slot
        // alone, this call would end the second routine.
        Assert.False(Routines.Kill(first));
        Assert.True(second.IsRunning);
    }

    [Fact]
    public void RoutineKillingItselfStopsAfterThatStep()
    {
        int steps = 0;
        // The iterator captures this variable, which is filled only when Run returns. The first
        // step therefore runs with a default handle, and the kill has to wait for the second step,
        // in frame 1.
        RoutineHandle self = default;
        IEnumerator R()
        {
            while (true)
            {
                steps++;
                if (steps == 2) Routines.Kill(self);
                yield return null;
            }
        }
        self = Routines.Run(R());
        Frame(5);
        Assert.Equal(2, steps);
        Assert.False(self.IsRunning);
    }

    public static TheoryData<string, int> WaitCases => new()
    {
        // wait kind, frame (at 60 fps) on which the step after the wait runs
        { "frames3", 3 },
        { "seconds0.5", 30 },
        { "realseconds0.25", 15 },
        { "until10", 10 },
        { "while10", 10 },
        { "routine5", 5 },
        { "null", 1 },
    };

    [Theory]
    [MemberData(nameof(WaitCases))]
    public void WaitsResumeOnTheExpectedFrame(string kind, int expectedFrame)
    {
        int resumed = -1;
        // Yields in frames 0 to 4 and ends in frame 5; the routine waiting on it carries on in
        // that same frame, which gives the 5 in the table.
        IEnumerator Other() { for (int i = 0; i < 5; i++) yield return null; }
        IEnumerator R()
        {
            yield return kind switch
            {
                "frames3" => Wait.Frames(3),
                "seconds0.5" => Wait.Seconds(0.5f),
                "realseconds0.25" => Wait.RealSeconds(0.25f),
                "until10" => Wait.Until(() => Time.frameCount >= 10),
                "while10" => Wait.While(() => Time.frameCount < 10),
                "routine5" => Routines.Run(Other()),
                _ => null,
            };
            resumed = Time.frameCount;
        }
        Routines.Run(R());
        // Forty frames outlast the longest wait, 30 frames for half a second; a wait that never
        // ended would leave resumed at -1.
        Frame(40);
        Assert.Equal(expectedFrame, resumed);
    }

    [Fact]
    public void ScaledSecondsFollowTimeScale()
    {
        int resumed = -1;
        IEnumerator R() { yield return Wait.Seconds(0.5f); resumed = Time.frameCount; }
        Time.timeScale = 0.5f;
        Routines.Run(R());
        Frame(90);
        // At half speed 0.5 scaled seconds take one real second, so 60 frames rather than 30.
        Assert.Equal(60, resumed);
    }

    [Fact]
    public void WaitForTaskAndNestedIterator()
    {
        var tcs = new TaskCompletionSource();
        var log = new List<string>();
        IEnumerator Inner() { log.Add("inner"); yield return null; log.Add("inner-end"); }
        IEnumerator R()
        {
            yield return Inner();
            log.Add("after-inner");
            yield return tcs.Task;
            log.Add("after-task");
        }
        Routines.Run(R());
        Assert.Equal(["inner"], log);
        Frame();
        // The inner iterator's end and the outer one's next step fall in the same frame; nesting
        // costs no extra frame.
        Assert.Equal(["inner", "inner-end", "after-inner"], log);
        Frame(3);
        Assert.Equal(3, log.Count);
        // Completing the task does not resume the routine by itself; the frame stepped next finds
        // the task done and moves on.
        tcs.SetResult();
        Frame();
        Assert.Equal("after-task", log[^1]);
    }

    [Fact]
    public void ExceptionIsLoggedAndEndsOnlyThatRoutine()
    {
        var errors = new List<string>();
        Log.LineLogged += (lvl, msg) => { if (lvl == LogLevel.Error) errors.Add(msg); };
        // The first yield lets Run return a handle normally, so the exception is thrown during a
        // frame's pass, where the good routine must still get its step.
        IEnumerator Bad() { yield return null; throw new InvalidOperationException("boom"); }
        var log = new List<string>();
        var bad = Routines.Run(Bad(), "Gameplay");
        var good = Routines.Run(Steps(log, "g", 5));
        Frame(3);
        Assert.False(bad.IsRunning);
        Assert.True(good.IsRunning);
        Assert.Contains(errors, e => e.Contains("boom") && e.Contains("Gameplay"));
    }

    [Fact]
    public void SingletonAbortKeepsRunningOneAndOverwriteReplacesIt()
    {
        var log = new List<string>();
        var a = Routines.RunSingleton(Steps(log, "a", 99), "fade", SingletonBehavior.Abort);
        var b = Routines.RunSingleton(Steps(log, "b", 99), "fade", SingletonBehavior.Abort);
        // Abort hands back the handle of the routine already running under "fade" and never
        // advances the new iterator, hence no "b" line.
        Assert.Equal(a, b);
        Assert.DoesNotContain(log, l => l.StartsWith('b'));
        var c = Routines.RunSingleton(Steps(log, "c", 99), "fade", SingletonBehavior.Overwrite);
        Assert.False(a.IsRunning);
        Assert.True(c.IsRunning);
    }

    [Fact]
    public void OwnedRoutineStopsWhenObjectIsSwitchedOffButNotWhenComponentIsDisabled()
    {
        var go = new GameObject("owner");
        var r = go.AddComponent<Recorder>();
        var log = new List<string>();
        var h = r.StartRoutine(Steps(log, "o", 99));
        r.enabled = false;
        Frame();
        Assert.True(h.IsRunning);
        go.SetActive(false);
        // No frame is stepped here: switching the object off ends the routine at once, whereas
        // disabling the component above left it running.
        Assert.False(h.IsRunning);
        go.SetActive(true);
        var d = r.StartRoutine(Steps(log, "d", 99));
        EngineObject.Destroy(r);
        Frame();
        Assert.False(d.IsRunning);
    }

    [Fact]
    public async Task AwaitFrameResumesOncePerFrame()
    {
        var frames = new List<int>();
        async Task Body()
        {
            for (int i = 0; i < 3; i++)
            {
                // The full name is needed because plain Frame means the inherited method that
                // steps the engine.
                await Mindpaw.Engine.Frame.Next();
                frames.Add(Time.frameCount);
            }
        }
        Task t;
        var prev = SynchronizationContext.Current;
        try
        {
            // Body runs here as far as its first await; the rest runs inside the frames stepped
            // below, one pass of the loop for each.
            t = Body();
        }
        finally { SynchronizationContext.SetSynchronizationContext(prev); }
        Frame(5);
        Assert.Equal([1, 2, 3], frames);
        Assert.True(t.IsCompletedSuccessfully);
        await t;
    }

    [Fact]
    public void AwaitedSecondsAndConditionsResumeOnTheMainThreadAtTheirFrame()
    {
        var log = new List<(string what, int frame, int thread)>();
        int mainThread = Environment.CurrentManagedThreadId;
        async Task Body()
        {
            await Mindpaw.Engine.Frame.Seconds(0.05f);
            log.Add(("seconds", Time.frameCount, Environment.CurrentManagedThreadId));
            await Mindpaw.Engine.Frame.Until(() => Time.frameCount >= 6);
            log.Add(("until", Time.frameCount, Environment.CurrentManagedThreadId));
        }
        var t = Body();
        Frame(8);
        Assert.True(t.IsCompletedSuccessfully);
        // 0.05 seconds is three frames at 60 per second. The thread ids show that both
        // continuations ran on the thread that steps the engine, not on a pool thread.
        Assert.Equal([("seconds", 3, mainThread), ("until", 6, mainThread)], log);
    }
}

/*
 * Runs a small ThreadedTask to its end and checks that OnFinished comes on the main thread, after
 * the work, whether or not the worker throws.
 */
using Xunit;
using Mindpaw.Engine;
using Ostrevane.Utility;

namespace Game.Tests;

public class SaveThreadedTaskTests : SaveTestBase
{
    sealed class Sum(bool fail) : ThreadedTask
    {
        public long total;
        public bool finishedOnMainThread, finishedAfterWork;

        protected override void ThreadFunction()
        {
            // The sum of 1 to 1000 is 500500. The throw comes after the loop, so the total is
            // complete in both cases.
            for (int i = 1; i <= 1000; i++) total += i;
            if (fail) throw new InvalidOperationException("worker broke");
        }

        protected override void OnFinished()
        {
            finishedOnMainThread = MainThread.IsMainThread;
            finishedAfterWork = total == 500500;
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void WaitFor_calls_OnFinished_on_the_main_thread_once_the_work_is_done(bool fail)
    {
        var task = new Sum(fail);
        task.Start();
        var routine = Routines.Run(task.WaitFor());

        StepUntil(() => !routine.IsRunning, "worker");

        Assert.True(task.isDone);
        Assert.True(task.finishedOnMainThread);
        Assert.True(task.finishedAfterWork);
        // The worker's exception must reach the log as an error and must not stop the routine.
        Assert.Equal(fail, Lines(LogLevel.Error).Any(l => l.Contains("worker broke")));
    }
}

/*
 * Checks that a routine begun in Start takes its first step there, in frame 1, and its second in
 * frame 2; if frame 1's update pass stepped it as well, the list would read 1, 1, 2, 3.
 */
using Xunit;
using System.Collections;
using Mindpaw.Engine;

namespace Engine.Tests;

public class RoutineFrameTests : EngineTest
{
    sealed class StartsRoutine : ScriptBehaviour
    {
        public readonly List<int> steps = new();
        protected override void Start() => Routines.Run(Count());
        IEnumerator Count()
        {
            while (true)
            {
                steps.Add(Time.frameCount);
                yield return null;
            }
        }
    }

    [Fact]
    public void A_routine_started_before_this_frames_update_pass_takes_its_next_step_in_the_next_frame()
    {
        var s = new GameObject("s").AddComponent<StartsRoutine>();
        Frame(3);
        Assert.Equal(new[] { 1, 2, 3 }, s.steps);
    }
}

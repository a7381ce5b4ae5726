namespace Mindpaw.Engine;

/// <summary>Values a routine yields to wait.</summary>
public static class Wait
{
    /// <summary>Resume next frame (same as yielding null).</summary>
    public static readonly object? NextFrame = null;
    public static object Frames(int count) => new WaitFrames(Math.Max(1, count));
    /// <summary>Scaled seconds; resumes on the first frame at or after the time.</summary>
    public static object Seconds(float seconds) => new WaitSeconds(seconds, false);
    public static object RealSeconds(float seconds) => new WaitSeconds(seconds, true);
    /// <summary>Resumes on the first later frame where the condition holds.</summary>
    public static object Until(Func<bool> condition) => new WaitUntilTrue(condition);
    public static object While(Func<bool> condition) => new WaitWhileTrue(condition);
    public static object For(RoutineHandle routine) => routine;
    public static object For(Task task) => task;
    public static object For(AsyncOp op) => op;
}

internal sealed record WaitFrames(int Count);
internal sealed record WaitSeconds(float Seconds, bool Realtime);
internal sealed record WaitUntilTrue(Func<bool> Condition);
internal sealed record WaitWhileTrue(Func<bool> Condition);

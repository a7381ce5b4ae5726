using System.Collections.Concurrent;
using System.Runtime.CompilerServices;

namespace Mindpaw.Engine;

/// <summary>
/// Awaitables for async game code: <c>await Frame.Next()</c> resumes once per frame on the main thread,
/// during the update pass after the routines.
/// </summary>
public static class Frame
{
    public static FrameAwaitable Next() => new(1);
    public static FrameAwaitable Frames(int count) => new(Math.Max(1, count));

    /// <summary>Waits scaled seconds, resuming on the main thread on the first frame at or after the time.</summary>
    public static ConditionAwaitable Seconds(float seconds)
    {
        double until = Time.timeAsDouble + seconds;
        return new(() => Time.timeAsDouble + 1e-9 >= until);
    }

    /// <summary>Resumes on the main thread on the first later frame at which the condition holds.</summary>
    public static ConditionAwaitable Until(Func<bool> condition) => new(condition);

    /// <summary>Runs a task and logs its failure instead of losing it.</summary>
    public static async void Forget(Task task, string context = "async")
    {
        try { await task; }
        catch (OperationCanceledException) { }
        catch (Exception e) { World.Fault(e, context); }
    }
}

public readonly struct FrameAwaitable(int frames)
{
    public FrameAwaiter GetAwaiter() => new(frames);
}

public readonly struct FrameAwaiter(int frames) : INotifyCompletion
{
    public bool IsCompleted => false;
    public void OnCompleted(Action continuation) => MainThread.AfterFrames(frames, continuation);
    public void GetResult() { }
}

/// <summary>
/// Checked once a frame from the next one; the continuation runs on the main thread, never on a pool thread
/// (a plain <see cref="Task"/> would resume wherever it completes).
/// </summary>
public readonly struct ConditionAwaitable(Func<bool> condition)
{
    public ConditionAwaiter GetAwaiter() => new(condition);
}

public readonly struct ConditionAwaiter(Func<bool> condition) : INotifyCompletion
{
    public bool IsCompleted => false;
    public void GetResult() { }

    public void OnCompleted(Action continuation)
    {
        var check = condition;
        void Poll()
        {
            if (check()) continuation();
            else MainThread.AfterFrames(1, Poll);
        }
        MainThread.AfterFrames(1, Poll);
    }
}

/// <summary>The main thread's work queue: continuations posted from anywhere, run once per frame.</summary>
public static class MainThread
{
    static readonly ConcurrentQueue<(SendOrPostCallback cb, object? state)> _posted = new();
    static List<(int frames, Action act)> _waiting = new(), _swap = new();
    internal static readonly EngineSyncContext Context = new();
    static int _mainThreadId = Environment.CurrentManagedThreadId;

    public static bool IsMainThread => Environment.CurrentManagedThreadId == _mainThreadId;

    internal static void Reset()
    {
        while (_posted.TryDequeue(out _)) { }
        _waiting.Clear();
        _swap.Clear();
        _mainThreadId = Environment.CurrentManagedThreadId;
    }

    internal static void BindToCurrentThread() => _mainThreadId = Environment.CurrentManagedThreadId;

    internal static void AfterFrames(int frames, Action continuation)
    {
        lock (_waiting) _waiting.Add((frames, continuation));
    }

    internal static void Post(SendOrPostCallback cb, object? state) => _posted.Enqueue((cb, state));

    /// <summary>Runs posted work, then every continuation whose frame count is up.</summary>
    internal static void Pump()
    {
        int n = _posted.Count;
        while (n-- > 0 && _posted.TryDequeue(out var p))
        {
            try { p.cb(p.state); } catch (Exception e) { World.Fault(e, "main-thread work"); }
        }
        List<(int frames, Action act)> run;
        lock (_waiting)
        {
            run = _waiting;
            _waiting = _swap;
            _swap = run;
        }
        foreach (var (frames, act) in run)
        {
            if (frames > 1) { AfterFrames(frames - 1, act); continue; }
            try { act(); } catch (Exception e) { World.Fault(e, "async continuation"); }
        }
        run.Clear();
    }
}

/// <summary>Sends awaited continuations back to the engine's main thread.</summary>
internal sealed class EngineSyncContext : SynchronizationContext
{
    public override void Post(SendOrPostCallback d, object? state) => MainThread.Post(d, state);

    public override void Send(SendOrPostCallback d, object? state)
    {
        if (MainThread.IsMainThread) d(state);
        else
        {
            using var done = new ManualResetEventSlim();
            MainThread.Post(s => { try { d(s); } finally { done.Set(); } }, state);
            done.Wait();
        }
    }

    public override SynchronizationContext CreateCopy() => this;
}

using System.Collections;

namespace Mindpaw.Engine;

/// <summary>
/// The global routine scheduler. A routine is an iterator; its first step runs inside the call that
/// starts it, later steps run once per frame in its segment, routines of a segment in start order.
/// Yield null (next frame) or one of the <see cref="Wait"/> values, a <see cref="RoutineHandle"/>,
/// an <see cref="AsyncOp"/>, a <see cref="Task"/> or a nested iterator (run inline).
/// </summary>
public static class Routines
{
    sealed class Routine
    {
        public readonly Stack<IEnumerator> Stack = new();
        public string? Tag;
        public Segment Segment;
        public ScriptBehaviour? Owner;
        public int Generation;
        public bool Alive, Paused, Stepping, KillRequested;
        public object? Wait;
        public Action? OnEnd;
        public long WaitTick;
        public double WaitUntil;
    }

    static Routine?[] _slots = new Routine?[256];
    static readonly Stack<int> _free = new();
    static int _used = 1; // slot 0 is "no routine"
    static readonly List<int>[] _order = [new(), new(), new()];
    static readonly long[] _ticks = new long[3];
    // frame in which each segment last made its pass
    static readonly int[] _passFrame = new int[3];
    static readonly bool[] _holes = new bool[3];
    // a slot is reused only after its segment's order list dropped it
    static readonly List<int>[] _pendingFree = [new(), new(), new()];

    internal static void Reset()
    {
        _slots = new Routine?[256];
        _free.Clear();
        _used = 1;
        foreach (var l in _order) l.Clear();
        foreach (var l in _pendingFree) l.Clear();
        Array.Clear(_ticks);
        Array.Clear(_passFrame);
        Array.Clear(_holes);
    }

    public static RoutineHandle Run(IEnumerator routine, string? tag = null) => Start(routine, Segment.Update, tag, null);
    public static RoutineHandle Run(IEnumerator routine, Segment segment, string? tag = null) => Start(routine, segment, tag, null);

    internal static RoutineHandle RunOwned(IEnumerator routine, ScriptBehaviour owner) => Start(routine, Segment.Update, null, owner);

    /// <summary>Runs a routine that calls <paramref name="onEnd"/> once it ends, finished or killed.</summary>
    internal static RoutineHandle Run(IEnumerator routine, Segment segment, string? tag, Action onEnd) => Start(routine, segment, tag, null, onEnd);

    /// <summary>Runs unless (Abort) or after killing (Overwrite) the routine <paramref name="existing"/>.</summary>
    public static RoutineHandle RunSingleton(IEnumerator routine, RoutineHandle existing, SingletonBehavior behavior, string? tag = null, Segment segment = Segment.Update)
    {
        if (IsRunning(existing))
        {
            if (behavior == SingletonBehavior.Abort) return existing;
            Kill(existing);
        }
        return Start(routine, segment, tag, null);
    }

    /// <summary>Runs unless (Abort) or after killing (Overwrite) every routine with this tag.</summary>
    public static RoutineHandle RunSingleton(IEnumerator routine, string tag, SingletonBehavior behavior, Segment segment = Segment.Update)
    {
        var running = FindByTag(tag);
        if (running.IsValid)
        {
            if (behavior == SingletonBehavior.Abort) return running;
            Kill(tag);
        }
        return Start(routine, segment, tag, null);
    }

    static RoutineHandle FindByTag(string tag)
    {
        for (int i = 1; i < _used; i++)
            if (_slots[i] is { Alive: true } r && r.Tag == tag) return new RoutineHandle(i, r.Generation);
        return default;
    }

    static RoutineHandle Start(IEnumerator routine, Segment segment, string? tag, ScriptBehaviour? owner, Action? onEnd = null)
    {
        ArgumentNullException.ThrowIfNull(routine);
        int slot;
        if (_free.Count > 0) slot = _free.Pop();
        else
        {
            if (_used == _slots.Length) Array.Resize(ref _slots, _slots.Length * 2);
            slot = _used++;
        }
        var r = _slots[slot] ??= new Routine();
        r.Generation++;
        r.Stack.Clear();
        r.Stack.Push(routine);
        r.Tag = tag;
        r.Segment = segment;
        r.Owner = owner;
        r.OnEnd = onEnd;
        r.Alive = true;
        r.Paused = r.KillRequested = false;
        r.Wait = null;
        var handle = new RoutineHandle(slot, r.Generation);
        _order[(int)segment].Add(slot);
        // the first step runs now, inside the caller; the next one in the segment's next frame, also when
        // this frame's pass of the segment is still to come (a routine started in Start or FixedUpdate)
        int si = (int)segment;
        r.WaitTick = _ticks[si] + (segment != Segment.FixedUpdate && _passFrame[si] != Time.frameCount ? 1 : 0);
        Step(slot, r);
        return handle;
    }

    public static bool IsRunning(RoutineHandle h) =>
        h.Slot > 0 && h.Slot < _used && _slots[h.Slot] is { Alive: true } r && r.Generation == h.Generation && !r.KillRequested;

    public static bool Kill(RoutineHandle h)
    {
        if (!IsRunning(h)) return false;
        End(h.Slot, _slots[h.Slot]!);
        return true;
    }

    /// <summary>Kills every routine with this tag; untagged routines are never touched.</summary>
    public static int Kill(string tag)
    {
        if (tag is null) return 0;
        return KillWhere(r => r.Tag == tag);
    }

    public static int KillAll() => KillWhere(_ => true);

    static int KillWhere(Func<Routine, bool> match)
    {
        // mark all first, so ending one never wakes another that is about to be killed
        var doomed = new List<int>();
        for (int i = 1; i < _used; i++)
            if (_slots[i] is { Alive: true, KillRequested: false } r && match(r)) { r.KillRequested = true; doomed.Add(i); }
        foreach (int i in doomed)
        {
            var r = _slots[i]!;
            if (!r.Stepping) End(i, r);
        }
        return doomed.Count;
    }

    public static void Pause(RoutineHandle h) { if (IsRunning(h)) _slots[h.Slot]!.Paused = true; }
    public static void Resume(RoutineHandle h) { if (IsRunning(h)) _slots[h.Slot]!.Paused = false; }
    public static bool IsPaused(RoutineHandle h) => IsRunning(h) && _slots[h.Slot]!.Paused;

    public static int Count(string? tag = null)
    {
        int n = 0;
        for (int i = 1; i < _used; i++)
            if (_slots[i] is { Alive: true, KillRequested: false } r && (tag is null || r.Tag == tag)) n++;
        return n;
    }

    public static string? GetTag(RoutineHandle h) => IsRunning(h) ? _slots[h.Slot]!.Tag : null;

    static void End(int slot, Routine r)
    {
        if (r.Stepping) { r.KillRequested = true; return; }
        var ended = new RoutineHandle(slot, r.Generation);
        r.Alive = false;
        r.KillRequested = false;
        r.Stack.Clear();
        r.Wait = null;
        r.Owner = null;
        _holes[(int)r.Segment] = true;
        _pendingFree[(int)r.Segment].Add(slot);
        if (r.OnEnd is { } onEnd)
        {
            r.OnEnd = null;
            try { onEnd(); } catch (Exception e) { World.Fault(e, $"routine end{(r.Tag is null ? "" : $" [{r.Tag}]")}"); }
        }
        ResumeWaiters(ended);
    }

    /// <summary>Routines waiting on one that just ended continue at once, as if it had been a nested call.</summary>
    static void ResumeWaiters(RoutineHandle ended)
    {
        for (int i = 1; i < _used; i++)
        {
            if (_slots[i] is not { Alive: true, Stepping: false, KillRequested: false, Paused: false } w) continue;
            if (w.Wait is not RoutineHandle h || h != ended) continue;
            w.Wait = null;
            w.WaitTick = _ticks[(int)w.Segment];
            Step(i, w);
        }
    }

    /// <summary>Runs one segment's pass: every routine whose wait is over takes its next step.</summary>
    internal static void RunSegment(Segment segment)
    {
        int s = (int)segment;
        long tick = ++_ticks[s];
        _passFrame[s] = Time.frameCount;
        var order = _order[s];
        int n = order.Count;
        for (int i = 0; i < n; i++)
        {
            int slot = order[i];
            var r = _slots[slot];
            if (r is null || !r.Alive || r.Paused || r.Segment != segment) continue;
            if (r.Owner is not null && (r.Owner._destroyed || r.Owner._gameObject is not { _activeInHierarchy: true }))
            {
                End(slot, r);
                continue;
            }
            if (!Ready(r, tick, segment)) continue;
            r.WaitTick = tick;
            Step(slot, r);
        }
        if (_holes[s]) Compact(s);
    }

    static void Compact(int s)
    {
        _holes[s] = false;
        var order = _order[s];
        int w = 0;
        for (int i = 0; i < order.Count; i++)
        {
            int slot = order[i];
            var r = _slots[slot];
            if (r is null || !r.Alive) continue;
            order[w++] = slot;
        }
        order.RemoveRange(w, order.Count - w);
        foreach (int slot in _pendingFree[s]) _free.Push(slot);
        _pendingFree[s].Clear();
    }

    static double SegmentTime(Segment s, bool realtime) =>
        realtime ? Time.unscaledTimeAsDouble : s == Segment.FixedUpdate ? Time._fixedTime : Time._time;

    static bool Ready(Routine r, long tick, Segment seg)
    {
        if (tick <= r.WaitTick) return false;
        try
        {
            switch (r.Wait)
            {
                case null: return true;
                case WaitFrames wf: return tick >= r.WaitTick + wf.Count;
                case WaitSeconds ws: return SegmentTime(seg, ws.Realtime) + 1e-9 >= r.WaitUntil;
                case WaitUntilTrue wu: return wu.Condition();
                case WaitWhileTrue ww: return !ww.Condition();
                case RoutineHandle h: return !IsRunning(h);
                case AsyncOp op: return op.isDone;
                case Task t: return t.IsCompleted;
                case CustomWait cw: return !cw.keepWaiting;
                default: return true;
            }
        }
        catch (Exception e)
        {
            World.Fault(e, $"routine wait{(r.Tag is null ? "" : $" [{r.Tag}]")}");
            r.Wait = null;
            r.KillRequested = true;
            return true;
        }
    }

    static void Step(int slot, Routine r)
    {
        if (r.KillRequested) { r.Stepping = false; End(slot, r); return; }
        r.Stepping = true;
        try
        {
            while (true)
            {
                var top = r.Stack.Peek();
                bool moved;
                try { moved = top.MoveNext(); }
                catch (Exception e)
                {
                    World.Fault(e, $"routine{(r.Tag is null ? "" : $" [{r.Tag}]")}{(r.Owner is null ? "" : $" on {r.Owner.GetType().Name}")}");
                    r.Stepping = false;
                    End(slot, r);
                    return;
                }
                if (r.KillRequested) { r.Stepping = false; End(slot, r); return; }
                if (!moved)
                {
                    r.Stack.Pop();
                    if (r.Stack.Count == 0) { r.Stepping = false; End(slot, r); return; }
                    continue;
                }
                var y = top.Current;
                if (y is IEnumerator nested) { r.Stack.Push(nested); continue; }
                r.Wait = y;
                if (y is WaitSeconds ws) r.WaitUntil = SegmentTime(r.Segment, ws.Realtime) + ws.Seconds;
                r.Stepping = false;
                return;
            }
        }
        finally { r.Stepping = false; }
    }
}

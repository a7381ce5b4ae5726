/*
 * Queues path requests and scans until Process, registered by Install for the BeginFrame stage,
 * works through them. Scans run before requests, so paths answered in the same pass see the new
 * walkability. A live seeker's request is searched on the active Pathfinder, and the result goes
 * into the GridPath its caller already holds before the callback runs.
 */
namespace Mindpaw.Engine.Navigation;

/// <summary>Answers path requests and asynchronous scans at the start of the frame after they were made.</summary>
internal static class NavigationSystem
{
    sealed record Request(Seeker Seeker, GridPath Path, Action<GridPath>? Callback);
    sealed class ScanOp(Pathfinder target) : AsyncOp
    {
        public readonly Pathfinder Target = target;
        public void Finish() => Complete();
    }

    static List<Request> _requests = new(), _working = new();
    static readonly List<ScanOp> _scans = new();

    internal static void Install()
    {
        EngineSystems.Register(FrameStage.BeginFrame, 100, "navigation", Process);
        EngineSystems.OnReset("navigation", Reset);
    }

    internal static void QueuePath(Seeker seeker, GridPath path, Action<GridPath>? callback) => _requests.Add(new Request(seeker, path, callback));

    internal static AsyncOp QueueScan(Pathfinder target)
    {
        var op = new ScanOp(target);
        _scans.Add(op);
        return op;
    }

    static void Process()
    {
        if (_scans.Count > 0)
        {
            // Copied and cleared first, so a scan queued while these run waits for the next pass.
            var scans = _scans.ToArray();
            _scans.Clear();
            foreach (var s in scans)
            {
                // A destroyed target is not scanned, but its operation still completes.
                if (s.Target) s.Target.Scan();
                s.Finish();
            }
        }
        if (_requests.Count == 0) return;
        (_requests, _working) = (_working, _requests);
        // After the swap, a request made inside a callback joins the other list and waits for the
        // next pass, leaving this enumeration intact.
        foreach (var r in _working)
        {
            // Counted down before the callback, so the seeker's IsDone no longer includes this
            // request there.
            r.Seeker.Answered();
            if (!r.Seeker) { r.Path.Fail("the seeker was destroyed"); continue; }
            if (Pathfinder.active is { } pf)
            {
                var found = pf.FindPath(r.Path.startPoint, r.Path.endPoint);
                Copy(found, r.Path);
            }
            else r.Path.Fail("no pathfinding object is active");
            if (r.Callback is null) continue;
            try { r.Callback(r.Path); }
            catch (Exception e) { World.Fault(e, $"path callback of {r.Seeker.name}"); }
        }
        _working.Clear();
    }

    /// <summary>
    /// Marks the path done last, once its data is in place.
    /// </summary>
    static void Copy(GridPath from, GridPath to)
    {
        to.nodes.AddRange(from.nodes);
        to.vectorPath.AddRange(from.vectorPath);
        to.partial = from.partial;
        to.cost = from.cost;
        if (from.error) to.Fail(from.errorLog);
        else to.Finish();
    }

    static void Reset()
    {
        _requests.Clear();
        _working.Clear();
        _scans.Clear();
        Pathfinder.ResetStatics();
    }
}

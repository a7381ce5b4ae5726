using System.Numerics;

namespace Mindpaw.Engine.Navigation;

/// <summary>
/// Asks the active <see cref="Pathfinder"/> for paths. Every request is answered on a later frame (at the start of
/// the next frame), in the order made, on the main thread; a request of a destroyed seeker is dropped unanswered.
/// </summary>
public sealed class Seeker : Behaviour
{
    int _pending;
    GridPath? _last;

    /// <summary>Queues a search from <paramref name="start"/> to <paramref name="end"/>; the returned path fills in when it is answered.</summary>
    public GridPath StartPath(Vector3 start, Vector3 end, Action<GridPath>? callback = null)
    {
        var path = new GridPath(start, end);
        _last = path;
        _pending++;
        NavigationSystem.QueuePath(this, path, callback);
        return path;
    }

    /// <summary>No request of this seeker is waiting.</summary>
    public bool IsDone() => _pending == 0;

    /// <summary>The most recent request's path.</summary>
    public GridPath? GetCurrentPath() => _last;

    internal void Answered() => _pending = Math.Max(0, _pending - 1);
}

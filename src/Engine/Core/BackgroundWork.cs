namespace Mindpaw.Engine;

/// <summary>
/// Work running on a worker thread that the frame loop waits on (file reads and writes), so a wait on the game's clock
/// can tell that the machine, not the game, is still busy (<see cref="SceneManager.IsBusy"/>).
/// </summary>
public static class BackgroundWork
{
    static readonly List<Task> _running = new();

    /// <summary>Counts <paramref name="task"/> as pending until it completes; returns it.</summary>
    public static Task Track(Task task)
    {
        lock (_running) _running.Add(task);
        return task;
    }

    /// <summary>True while a tracked task has not completed.</summary>
    public static bool Pending
    {
        get
        {
            lock (_running)
            {
                _running.RemoveAll(t => t.IsCompleted);
                return _running.Count > 0;
            }
        }
    }

    internal static void Reset() { lock (_running) _running.Clear(); }
}

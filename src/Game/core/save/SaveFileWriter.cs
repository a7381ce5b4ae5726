namespace Ostrevane.SaveSystem;

/// <summary>
/// Writes save files on a worker, one write per file at a time. The bytes go to a temporary file beside the
/// target, which then replaces it, so a failed or killed write leaves the previous file whole. A write asked
/// for while an older one of the same file still waits takes its place: the older bytes are never written
/// and the older request completes with the newer write.
/// </summary>
internal static class SaveFileWriter
{
    const int BufferSize = 4096;
    public const string TempSuffix = ".tmp";

    sealed class FileQueue
    {
        public SaveWrite? Pending;
        public bool Running;
    }

    static readonly Dictionary<string, FileQueue> _files = new(StringComparer.Ordinal);

    /// <summary>Called on the worker with the target path and bytes just before each write (tests hold a write here).</summary>
    internal static Action<string, byte[]>? BeforeWrite;

    static SaveFileWriter() => EngineSystems.OnReset(nameof(SaveFileWriter), () => BeforeWrite = null);

    public static SaveWrite Write(string path, byte[] bytes)
    {
        path = Path.GetFullPath(path);
        var write = new SaveWrite(bytes);
        FileQueue? start = null;
        lock (_files)
        {
            if (!_files.TryGetValue(path, out var queue)) _files[path] = queue = new FileQueue();
            if (queue.Pending is { } older) write.Supersede(older);
            queue.Pending = write;
            if (!queue.Running) { queue.Running = true; start = queue; }
        }
        if (start is not null) BackgroundWork.Track(Task.Run(() => Drain(path, start)));
        return write;
    }

    static void Drain(string path, FileQueue queue)
    {
        while (true)
        {
            SaveWrite write;
            lock (_files)
            {
                if (queue.Pending is null)
                {
                    queue.Running = false;
                    _files.Remove(path);
                    return;
                }
                write = queue.Pending;
                queue.Pending = null;
            }
            Exception? error = null;
            try
            {
                BeforeWrite?.Invoke(path, write.Bytes);
                Replace(path, write.Bytes);
            }
            catch (Exception e) { error = e; }
            write.Finish(error);
        }
    }

    static void Replace(string path, byte[] bytes)
    {
        var temp = path + TempSuffix;
        try
        {
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, BufferSize))
            {
                stream.Write(bytes);
                stream.Flush(true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            try { if (File.Exists(temp)) File.Delete(temp); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            throw;
        }
    }
}

/// <summary>One asked-for write: done once its bytes, or a newer record's, are in the file.</summary>
internal sealed class SaveWrite
{
    readonly TaskCompletionSource _done = new(TaskCreationOptions.RunContinuationsAsynchronously);
    List<SaveWrite>? _superseded;

    public SaveWrite(byte[] bytes) { Bytes = bytes; }

    public byte[] Bytes { get; }
    /// <summary>Why the write failed; null when it succeeded or a newer write took its place.</summary>
    public Exception? Error { get; private set; }
    public bool Superseded { get; private set; }
    public bool IsDone => _done.Task.IsCompleted;

    public void Wait() => _done.Task.Wait();

    internal void Supersede(SaveWrite older)
    {
        _superseded ??= new();
        if (older._superseded is { } chain) { _superseded.AddRange(chain); older._superseded = null; }
        _superseded.Add(older);
    }

    internal void Finish(Exception? error)
    {
        Error = error;
        _done.TrySetResult();
        if (_superseded is null) return;
        foreach (var older in _superseded)
        {
            older.Superseded = true;
            older._done.TrySetResult();
        }
    }
}

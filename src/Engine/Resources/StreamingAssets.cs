namespace Mindpaw.Engine;

/// <summary>Reads files shipped beside the game (the streaming assets) on a worker, polled from the main thread.</summary>
public static class StreamingAssets
{
    public static string Root => Content.StreamingAssetsRoot;

    /// <summary>Starts reading a text file given relative to the streaming assets ("/Localisation/Master.json").</summary>
    public static FileRequest ReadTextAsync(string relativePath)
    {
        var req = new FileRequest(relativePath);
        var full = Content.SafePath(Root, relativePath);
        if (full is null)
        {
            req.Fail($"'{relativePath}' is outside the streaming assets");
            return req;
        }
        req.Start(Task.Run(() => File.ReadAllText(full)));
        return req;
    }

    public static string? ReadText(string relativePath)
    {
        var full = Content.SafePath(Root, relativePath);
        if (full is null || !File.Exists(full)) return null;
        try { return File.ReadAllText(full); }
        catch (IOException e) { Log.Error($"StreamingAssets {relativePath}: {e.Message}"); return null; }
    }
}

/// <summary>A file read in progress; done once <see cref="isDone"/> is true, with the text or an error.</summary>
public sealed class FileRequest : AsyncOp
{
    Task<string>? _task;
    internal FileRequest(string path) { this.path = path; }

    public string path { get; }
    public string? text { get; private set; }
    public string? error { get; private set; }
    public bool succeeded => isDone && error is null;

    internal void Start(Task<string> task)
    {
        _task = task;
        FileRequests.Track(this);
    }

    internal void Fail(string message)
    {
        error = message;
        Complete();
    }

    internal bool Poll()
    {
        if (_task is null || !_task.IsCompleted) return false;
        if (_task.IsCompletedSuccessfully) text = _task.Result;
        else error = _task.Exception?.GetBaseException().Message ?? "cancelled";
        Complete();
        return true;
    }
}

internal static class FileRequests
{
    static readonly List<FileRequest> _open = new();
    internal static void Track(FileRequest r) { lock (_open) _open.Add(r); }
    internal static bool Pending { get { lock (_open) return _open.Count > 0; } }
    internal static void Poll() { lock (_open) _open.RemoveAll(r => r.Poll()); }
    internal static void Reset() { lock (_open) _open.Clear(); }
}

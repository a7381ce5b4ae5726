using Mindpaw.Engine;
using Mindpaw.Engine.RaylibBackend;
using Raylib_cs;
using R = Raylib_cs.Raylib;

namespace Mindpaw.WindowBench;

/// <summary>
/// raylib's lines reach the game's log formatted (a file raylib cannot open names its path), and a thread that holds
/// back its warnings (the sound device opening on a worker) hides only its own, while another thread's still show.
/// </summary>
internal static unsafe class LogCheck
{
    // raylib warns with the path when a file cannot be opened
    static void Open(string path)
    {
        int bytes = 0;
        byte* data = R.LoadFileData(path, ref bytes);
        if (data != null) R.UnloadFileData(data);
    }

    public static int Run()
    {
        var lines = new List<string>();
        void OnLine(LogLevel level, string line) { lock (lines) lines.Add(line); }
        Log.LineLogged += OnLine;
        RaylibLog.Install();
        R.SetTraceLogLevel(TraceLogLevel.Warning);
        using var quietStarted = new ManualResetEventSlim();
        using var loudDone = new ManualResetEventSlim();
        var worker = new Thread(() => RaylibLog.Quiet(TraceLogLevel.Error, () =>
        {
            Open("/nonexistent/held-back-1");
            quietStarted.Set();
            loudDone.Wait(TimeSpan.FromSeconds(10));
            Open("/nonexistent/held-back-2");
        }));
        worker.Start();
        quietStarted.Wait(TimeSpan.FromSeconds(10));
        Open("/nonexistent/shown"); // while the worker holds its lines back
        loudDone.Set();
        worker.Join();
        Open("/nonexistent/shown-after");
        Log.LineLogged -= OnLine;

        var problems = new List<string>();
        foreach (var name in new[] { "shown", "shown-after" })
            if (!lines.Any(l => l.Contains($"/nonexistent/{name}]") && l.Contains("Failed to open")))
                problems.Add($"no formatted line for /nonexistent/{name}");
        if (lines.Any(l => l.Contains("held-back"))) problems.Add("a held-back line was logged");
        foreach (var p in problems) Console.WriteLine("log check: " + p);
        Console.WriteLine(problems.Count == 0 ? "log check passed" : $"log check FAILED; lines: {string.Join(" | ", lines)}");
        return problems.Count == 0 ? 0 : 1;
    }
}

/*
 * Gives each test its own data folder and a reset engine, collects log lines, and lets tests drive
 * the game loop by hand. The test runner makes a new instance for each case, so the constructor
 * sets up and Dispose tears down.
 */
using Mindpaw.Engine;

namespace Game.Tests;

/// <summary>A reset engine with a temporary data folder and the log lines of the test.</summary>
public abstract class SaveTestBase : IDisposable
{
    protected readonly string DataDir;
    protected readonly List<(LogLevel level, string line)> Logged = new();

    protected SaveTestBase()
    {
        Log.WriteToConsole = false;
        Content.Root = Path.Combine(AppContext.BaseDirectory, "content");
        DataDir = Path.Combine(Path.GetTempPath(), "mindpaw-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDir);
        EngineRuntime.Reset();
        // Path and log listener are set after the reset, so it cannot undo them.
        Application.persistentDataPath = DataDir;
        Log.LineLogged += OnLine;
    }

    void OnLine(LogLevel level, string line)
    {
        lock (Logged) Logged.Add((level, line));
    }

    protected IEnumerable<string> Lines(LogLevel level)
    {
        // Workers may log at the same time, so the copy is made inside the lock.
        lock (Logged) return Logged.Where(l => l.level == level).Select(l => l.line).ToList();
    }

    protected static void Frame(int n = 1) => EngineRuntime.StepFrames(n, 1f / 60f);

    /// <summary>Steps frames until the condition holds; workers run in real time, so frames wait a little for them.</summary>
    protected static int StepUntil(Func<bool> condition, string what)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        int frames = 0;
        while (!condition())
        {
            // The limit counts real time, not game time.
            if (clock.Elapsed > TimeSpan.FromSeconds(20)) throw new TimeoutException("never happened: " + what);
            Frame();
            frames++;
            if (!condition()) Thread.Sleep(1);
        }
        return frames;
    }

    public virtual void Dispose()
    {
        Log.LineLogged -= OnLine;
        Application.isDevelopmentBuild = false;
        // A file still in use must not fail the test.
        try { Directory.Delete(DataDir, true); } catch (IOException) { }
        GC.SuppressFinalize(this);
    }
}

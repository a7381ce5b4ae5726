using System.Collections.Concurrent;

namespace Mindpaw.Engine;

public enum LogLevel { Info, Warning, Error }

/// <summary>Plain log lines to stderr and to the log file. Safe from any thread.</summary>
public static class Log
{
    static readonly object _lock = new();
    static StreamWriter? _file;
    static string? _filePath;

    /// <summary>Every line logged; tests subscribe to assert on log output.</summary>
    public static event Action<LogLevel, string>? LineLogged;

    /// <summary>When false (tests) nothing goes to stderr.</summary>
    public static bool WriteToConsole { get; set; } = true;

    /// <summary>Lines kept in memory (most recent last), bounded.</summary>
    public static readonly ConcurrentQueue<string> Recent = new();
    const int RecentMax = 2000;

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);
    public static void Exception(Exception ex, string? context = null) =>
        Write(LogLevel.Error, (context is null ? "" : context + ": ") + ex);

    /// <summary>Diagnostic line, written only in development builds.</summary>
    public static void Dev(string message)
    {
        if (Application.isDevelopmentBuild) Write(LogLevel.Info, message);
    }

    public static void OpenFile(string path)
    {
        lock (_lock)
        {
            try
            {
                _file?.Dispose();
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                _file = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
                _filePath = path;
            }
            catch (Exception e)
            {
                _file = null;
                Console.Error.WriteLine($"Log file {path} could not be opened: {e.Message}");
            }
        }
    }

    public static string? FilePath => _filePath;

    public static void CloseFile()
    {
        lock (_lock) { _file?.Dispose(); _file = null; _filePath = null; }
    }

    /// <summary>Readies the console's writer (its first line costs a few milliseconds), from any thread.</summary>
    public static void PrepareConsole()
    {
        if (WriteToConsole) lock (_lock) Console.Error.Flush();
    }

    static void Write(LogLevel level, string message)
    {
        string line = level switch
        {
            LogLevel.Warning => "WARNING: " + message,
            LogLevel.Error => "ERROR: " + message,
            _ => message,
        };
        lock (_lock)
        {
            if (WriteToConsole) Console.Error.WriteLine(line);
            try { _file?.WriteLine(line); } catch (IOException) { }
            Recent.Enqueue(line);
            while (Recent.Count > RecentMax) Recent.TryDequeue(out _);
        }
        LineLogged?.Invoke(level, message);
    }

    internal static void ResetForTests()
    {
        while (Recent.TryDequeue(out _)) { }
        LineLogged = null;
    }
}

using System.Diagnostics;
using Mindpaw.Engine;

namespace Bench;

/// <summary>Timing helpers: warm up, then report the median and the slowest tenth of several rounds.</summary>
public static class Harness
{
    /// <summary>A headless engine on an empty content folder.</summary>
    public static void StartEngine()
    {
        Log.WriteToConsole = false;
        var root = Path.Combine(Path.GetTempPath(), "mindpaw-bench-content");
        Directory.CreateDirectory(root);
        Content.Root = root;
        Application.persistentDataPath = Path.Combine(root, "data");
        EngineRuntime.Initialize(headless: true);
        EngineRuntime.Reset();
    }

    /// <summary>Times <paramref name="op"/> (which does <paramref name="opsPerCall"/> operations) and prints microseconds per operation.</summary>
    public static double Measure(string name, Action op, int opsPerCall = 1, int rounds = 31, double targetMicros = double.NaN)
    {
        for (int i = 0; i < 3; i++) op();
        var perOp = new double[rounds];
        for (int r = 0; r < rounds; r++)
        {
            var sw = Stopwatch.StartNew();
            op();
            sw.Stop();
            perOp[r] = sw.Elapsed.TotalMicroseconds / opsPerCall;
        }
        Array.Sort(perOp);
        double median = perOp[rounds / 2], p90 = perOp[(int)(rounds * 0.9)];
        Report(name, median, p90, targetMicros);
        return median;
    }

    public static void Report(string name, double median, double p90, double targetMicros)
    {
        string target = double.IsNaN(targetMicros) ? "" : $"  (target <= {targetMicros:0.#} us: {(median <= targetMicros ? "met" : "MISSED")})";
        Console.WriteLine($"{name,-58} median {median,9:0.00} us  p90 {p90,9:0.00} us{target}");
    }
}

using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Mindpaw.WindowBench;

/// <summary>
/// The game's frame against the floor program drawing the same frame, one by one and instanced. Game and floor
/// run alternately as separate processes under the same display, so the ratios hold on a busy machine; both wait out
/// the rest of each frame at the refresh rate, so neither gets the scheduler's favour for sleeping.
/// </summary>
internal static partial class FloorComparison
{
    [GeneratedRegex(@"last half median ([0-9.]+) ms")]
    private static partial Regex LateMedian();

    public static int Run(int frames, int rounds)
    {
        string here = AppContext.BaseDirectory;
        string repo = Path.GetFullPath(Path.Combine(here, "../../../../.."));
        string floor = Path.Combine(repo, "bench/FloorBench/bin/Release/net10.0/FloorBench.dll");
        string game = Path.Combine(repo, "src/Desktop/bin/Release/net10.0/Mindpaw.dll");
        string self = typeof(Program).Assembly.Location;
        foreach (var dll in new[] { floor, game })
            if (!File.Exists(dll))
            {
                Console.Error.WriteLine($"{dll} not built (dotnet build -c Release)");
                return 2;
            }
        var dir = Path.Combine(Path.GetTempPath(), "mindpaw-floor-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        // a level's intro (loading, title card, the hand dealt) takes about 16 s: the levels run long enough that the
        // measured last half is the still level with its hand, at 60 frames a second or slower
        int level = frames + 1500;
        var cases = new (string Name, string Dll, string Args)[]
        {
            ("476-object level", self, $"--window {frames}"),
            ("tutorial", game, $"--dev --scene 3 --frames {level}"),
            ("act 1 level", game, $"--dev --scene 4 --frames {level}"),
        };
        int status = 0;
        foreach (var (name, dll, args) in cases)
        {
            var dump = Path.Combine(dir, name.Replace(' ', '-') + ".dump");
            var env = new Dictionary<string, string> { ["MINDPAW_DRAW_DUMP"] = dump, ["MINDPAW_DATA_DIR"] = Path.Combine(dir, "data") };
            if (Time(dll, args, env) is null || !File.Exists(dump)) { Console.Error.WriteLine($"{name}: the game wrote no frame"); status = 1; continue; }
            var g = new List<double>();
            var one = new List<double>();
            var inst = new List<double>();
            env.Remove("MINDPAW_DRAW_DUMP");
            for (int r = 0; r < rounds; r++)
            {
                if (Time(dll, args, env) is { } a) g.Add(a);
                if (Time(floor, $"\"{dump}\" one {frames}", env) is { } b) one.Add(b);
                if (Time(floor, $"\"{dump}\" instanced {frames}", env) is { } c) inst.Add(c);
            }
            if (g.Count == 0 || one.Count == 0 || inst.Count == 0) { Console.Error.WriteLine($"{name}: a run failed"); status = 1; continue; }
            double gm = Median(g), om = Median(one), im = Median(inst);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{name}: game {gm:0.00} ms, floor one by one {om:0.00} ms, floor instanced {im:0.00} ms; game / one by one {gm / om:0.00}, game / instanced {gm / im:0.00} (medians of {rounds} alternating runs of {frames} frames)"));
        }
        try { Directory.Delete(dir, true); } catch (IOException) { }
        return status;
    }

    static double Median(List<double> v)
    {
        v.Sort();
        return v[v.Count / 2];
    }

    /// <summary>The last-half median frame work of one run, or null when it failed.</summary>
    static double? Time(string dll, string args, Dictionary<string, string> env)
    {
        var psi = new ProcessStartInfo("dotnet", $"\"{dll}\" {args}") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var (k, v) in env) psi.Environment[k] = v;
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        string output = p.StandardOutput.ReadToEnd() + err.Result;
        p.WaitForExit();
        var m = LateMedian().Match(output);
        if (p.ExitCode != 0 || !m.Success)
        {
            Console.Error.WriteLine($"{Path.GetFileName(dll)} {args}: exit {p.ExitCode}");
            return null;
        }
        return double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
    }
}

using System.Globalization;
using Mindpaw.Engine;
using Mindpaw.Tools;

// The level checker's speed: the whole search on each level (all of the build list, or the build indices given),
// with the plays, engine frames and loads it took. The frame step is the checker's default unless --dt is given.
Log.WriteToConsole = false;
float dt = LevelSession.DefaultFrameStep;
var picked = new List<int>();
for (int i = 0; i < args.Length; i++)
{
    if (args[i] == "--dt" && i + 1 < args.Length) dt = float.Parse(args[++i], CultureInfo.InvariantCulture);
    else picked.Add(int.Parse(args[i], CultureInfo.InvariantCulture));
}
var data = Path.Combine(Path.GetTempPath(), "mindpaw-checker-bench-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
Application.persistentDataPath = data;
TypeRegistry.Register(Ostrevane.GameAssembly.Assembly);
EngineRuntime.Initialize(headless: true);
var levels = picked.Count > 0 ? picked : BuildLevels.All();

Console.WriteLine($"frame step {dt} s while anything moves");
Console.WriteLine($"{"level",-36} {"states",7} {"plays",7} {"loads",6} {"frames",8} {"seconds",8} {"ms/play",8} {"frames/play",11}");
long plays = 0;
double seconds = 0;
foreach (int level in levels)
{
    var r = LevelChecker.Check(level, new CheckOptions { PlayBudget = int.MaxValue, FrameStep = dt });
    plays += r.Plays;
    seconds += r.Elapsed.TotalSeconds;
    Console.WriteLine($"{r.SceneName,-36} {r.StatesSeen,7} {r.Plays,7} {r.Loads,6} {r.Frames,8} {r.Elapsed.TotalSeconds,8:F1} {r.Elapsed.TotalMilliseconds / r.Plays,8:F2} {(double)r.Frames / r.Plays,11:F1}");
}
Console.WriteLine($"{"all",-36} {"",7} {plays,7} {"",6} {"",8} {seconds,8:F1} {seconds * 1000 / plays,8:F2}");
try { Directory.Delete(data, true); } catch (IOException) { }

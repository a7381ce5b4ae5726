using System.Globalization;
using Mindpaw.Engine;
using Mindpaw.Tools;

// The level checker from the command line: every level of the build list, or the ones named (build index or
// scene name). Exit code 0 when every level checked passes, 1 when one does not, 2 for bad arguments.
const string Usage = "usage: LevelChecker [--full | --budget PLAYS] [--dt SECONDS] [--no-search] [--mouse-script FIRST_PRESS_SECONDS [--stretch FACTOR]] [LEVEL ...]   (LEVEL: build index or scene name)";

var levels = new List<string>();
var options = new CheckOptions { PlayBudget = int.MaxValue };
float? mouseScript = null;
float stretch = 1.3f;
for (int i = 0; i < args.Length; i++)
{
    string a = args[i];
    string? Next() => i + 1 < args.Length ? args[++i] : null;
    switch (a)
    {
        case "--full": options = options with { PlayBudget = int.MaxValue }; break;
        case "--budget" when int.TryParse(Next(), NumberStyles.None, CultureInfo.InvariantCulture, out int b) && b > 0: options = options with { PlayBudget = b }; break;
        case "--dt" when float.TryParse(Next(), NumberStyles.Float, CultureInfo.InvariantCulture, out float dt) && dt > 0f && dt <= 1f / 3f: options = options with { FrameStep = dt }; break;
        case "--no-search": options = options with { SkipSearch = true }; break;
        case "--mouse-script" when float.TryParse(Next(), NumberStyles.Float, CultureInfo.InvariantCulture, out float first) && first >= 0f: mouseScript = first; break;
        case "--stretch" when float.TryParse(Next(), NumberStyles.Float, CultureInfo.InvariantCulture, out float f) && f >= 1f: stretch = f; break;
        case "-h" or "--help": Console.WriteLine(Usage); return 0;
        default:
            if (a.StartsWith('-'))
            {
                Console.Error.WriteLine($"unknown or incomplete option {a}");
                Console.Error.WriteLine(Usage);
                return 2;
            }
            levels.Add(a);
            break;
    }
}

Log.WriteToConsole = false;
var data = Path.Combine(Path.GetTempPath(), "mindpaw-level-checker-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
Directory.CreateDirectory(data);
Application.persistentDataPath = data;
TypeRegistry.Register(Ostrevane.GameAssembly.Assembly);
EngineRuntime.Initialize(headless: true);

var indices = new List<int>();
foreach (var l in levels)
{
    int index = int.TryParse(l, NumberStyles.None, CultureInfo.InvariantCulture, out int n) ? n : SceneManager.GetBuildIndexByName(l);
    if (index < 0 || SceneManager.GetScenePathByBuildIndex(index) is null)
    {
        Console.Error.WriteLine($"no level {l} in the build list");
        return 2;
    }
    indices.Add(index);
}
if (indices.Count == 0) indices = BuildLevels.All();

bool allPass = true;
try
{
    foreach (int index in indices)
    {
        if (mouseScript is { } first)
        {
            // the window's input that plays the first stored solution by mouse, instead of a check
            string? script;
            try { script = MouseScript.For(index, first, stretch, out string why); if (script is null) Console.Error.WriteLine($"build index {index}: {why}"); }
            catch (CheckerException e) { Console.Error.WriteLine($"build index {index}: {e.Message}"); script = null; }
            if (script is null) allPass = false; else Console.Write(script);
            continue;
        }
        LevelReport report;
        try { report = LevelChecker.Check(index, options); }
        catch (CheckerException e)
        {
            Console.WriteLine($"build index {index}: CHECK FAILED: {e.Message}");
            allPass = false;
            continue;
        }
        Console.Write(report);
        allPass &= report.Passes;
    }
}
finally
{
    try { Directory.Delete(data, true); } catch (IOException) { }
}
return allPass ? 0 : 1;

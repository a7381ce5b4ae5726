/*
 * Parses the arguments into options and level names, brings the engine up headless on a throwaway
 * data folder, then turns each name into a build index. From there one of three modes runs:
 * --script prints a single run through the named levels, --mouse-script prints a separate mouse
 * script per level, and otherwise LevelChecker.Check reports on each level. Levels can only be
 * resolved after the engine setup, because the lookup goes through SceneManager. Errors go to
 * standard error, except a failed check, which is printed among the reports.
 */
using System.Globalization;
using Mindpaw.Engine;
using Mindpaw.Tools;

// The level checker from the command line: every level of the build list, or the ones named (build index or
// scene name). Exit code 0 when every level checked passes, 1 when one does not, 2 for bad arguments.
const string Usage = "usage: LevelChecker [--full | --budget PLAYS] [--dt SECONDS] [--no-search] [--mouse-script FIRST_PRESS_SECONDS [--stretch FACTOR]] [LEVEL ...]\n"
    + "       LevelChecker --script mouse|keyboard|pad [--first-ready SECONDS] [--follow-exit] [--stretch FACTOR] LEVEL ...\n"
    + "  (LEVEL: build index or scene name; --script writes one run through the levels named, each reached by the exit of the one before)";

var levels = new List<string>();
var options = new CheckOptions { PlayBudget = int.MaxValue };
// These stay null when their option is absent, so that a later default or mode choice can tell
// "not given" from a given value such as 0.
float? mouseScript = null;
float? stretch = null;
ScriptKind? scriptKind = null;
double? firstReady = null;
bool followExit = false;
for (int i = 0; i < args.Length; i++)
{
    string a = args[i];
    // Takes the option's value and moves the loop index past it, so the value is not read again as
    // a level. It runs inside the case guards: a missing or bad value fails the guard and drops to
    // default, which names the option and exits with 2.
    string? Next() => i + 1 < args.Length ? args[++i] : null;
    switch (a)
    {
        case "--full": options = options with { PlayBudget = int.MaxValue }; break;
        case "--budget" when int.TryParse(Next(), NumberStyles.None, CultureInfo.InvariantCulture, out int b) && b > 0: options = options with { PlayBudget = b }; break;
        case "--dt" when float.TryParse(Next(), NumberStyles.Float, CultureInfo.InvariantCulture, out float dt) && dt > 0f && dt <= 1f / 3f: options = options with { FrameStep = dt }; break;
        case "--no-search": options = options with { SkipSearch = true }; break;
        case "--mouse-script" when float.TryParse(Next(), NumberStyles.Float, CultureInfo.InvariantCulture, out float first) && first >= 0f: mouseScript = first; break;
        case "--stretch" when float.TryParse(Next(), NumberStyles.Float, CultureInfo.InvariantCulture, out float f) && f >= 1f: stretch = f; break;
        // Enum.TryParse also accepts numbers, so "7" would parse; IsDefined turns it away, while
        // "1" passes as Keyboard.
        case "--script" when Enum.TryParse(Next(), true, out ScriptKind kind) && Enum.IsDefined(kind): scriptKind = kind; break;
        case "--first-ready" when double.TryParse(Next(), NumberStyles.Float, CultureInfo.InvariantCulture, out double r) && r >= 0: firstReady = r; break;
        case "--follow-exit": followExit = true; break;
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
// The process id in the name keeps checkers running at the same time out of each other's data.
var data = Path.Combine(Path.GetTempPath(), "mindpaw-level-checker-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
Directory.CreateDirectory(data);
Application.persistentDataPath = data;
TypeRegistry.Register(Ostrevane.GameAssembly.Assembly);
EngineRuntime.Initialize(headless: true);

var indices = new List<int>();
foreach (var l in levels)
{
    // Digits alone are a build index, so "3" means index 3 and is not looked up as a scene name.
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
    if (scriptKind is { } writing)
    {
        // one run through the levels named, as window input, instead of a check
        if (levels.Count == 0) { Console.Error.WriteLine("--script needs the levels to play"); return 2; }
        // indices[0] exists here because the names given were counted first; indices alone would
        // not show that, being filled with the whole build list when none are named.
        if (firstReady is null && indices[0] != Ostrevane.SCENE_INDEX_DEFINES.TUTORIAL)
        {
            Console.Error.WriteLine("a run from the boot starts at the tutorial; give --first-ready SECONDS to start at another level");
            return 2;
        }
        try
        {
            var run = PlayScript.Replay(indices, followExit);
            Console.Write(PlayScript.Write(writing, run, new ScriptTiming { Stretch = stretch ?? new ScriptTiming().Stretch }, firstReady));
            return 0;
        }
        catch (Exception e) when (e is CheckerException or ArgumentException)
        {
            Console.Error.WriteLine(e.Message);
            return 1;
        }
    }
    foreach (int index in indices)
    {
        if (mouseScript is { } first)
        {
            // the window's input that plays the first stored solution by mouse, instead of a check
            try
            {
                var run = PlayScript.Replay([index], false);
                // The stretch defaults to 1.3 here, against ScriptTiming's own 1.2 under --script.
                Console.Write(PlayScript.Write(ScriptKind.Mouse, run, new ScriptTiming { Stretch = stretch ?? 1.3 }, first));
            }
            catch (Exception e) when (e is CheckerException or ArgumentException)
            {
                Console.Error.WriteLine($"build index {index}: {e.Message}");
                allPass = false;
            }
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
        // One failure keeps this false for the rest of the loop, yet the remaining levels are
        // still checked and reported.
        allPass &= report.Passes;
    }
}
finally
{
    // Also runs on the returns inside the try; a folder that cannot be deleted for an IOException
    // leaves the exit code as it was.
    try { Directory.Delete(data, true); } catch (IOException) { }
}
return allPass ? 0 : 1;

/*
 * Reads the argument array into typed settings in one left-to-right pass, which Program.Main runs
 * before it opens the log or a window. Parsing stops at the first bad argument with a one-line
 * error, which Main prints with the usage before it returns 2. Repeating a flag overwrites its
 * earlier value, except for --shot, which adds to a list.
 */
using System.Globalization;

namespace Mindpaw.Desktop;

/// <summary>The command line of the executable.</summary>
public sealed class DesktopOptions
{
    public bool Dev { get; private set; }
    public bool Help { get; private set; }
    public string? Scene { get; private set; }
    /// <summary>
    /// Stays 0 when --frames is absent; the parser refuses 0, so the two cases can't be confused.
    /// </summary>
    public int Frames { get; private set; }
    public string? Screenshot { get; private set; }
    public string? InputFile { get; private set; }
    /// <summary>Screenshots taken at the first frame whose unscaled time reaches the given seconds.</summary>
    public List<(double seconds, string file)> TimedShots { get; } = new();

    /// <summary>
    /// On false, options still holds whatever was read before the error, so check the result first.
    /// </summary>
    public static bool TryParse(string[] args, out DesktopOptions options, out string? error)
    {
        options = new DesktopOptions();
        error = null;
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            string? Value()
            {
                // Advances the loop's own i, so a consumed value isn't read again as a flag. A
                // following "--" argument is left in place: "--scene --dev" reports a missing
                // scene.
                if (i + 1 < args.Length && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) return args[++i];
                return null;
            }
            switch (a)
            {
                case "--dev": options.Dev = true; break;
                case "--help" or "-h": options.Help = true; break;
                case "--scene":
                    options.Scene = Value();
                    if (string.IsNullOrWhiteSpace(options.Scene)) { error = "--scene needs a build index or a scene name"; return false; }
                    break;
                case "--frames":
                    // NumberStyles.None accepts digits only, so "+5" and " 5" fail, as does a
                    // missing value (null).
                    if (!int.TryParse(Value(), NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n <= 0) { error = "--frames needs a whole number above 0"; return false; }
                    options.Frames = n;
                    break;
                case "--screenshot":
                    options.Screenshot = Value();
                    if (options.Screenshot is null || !options.Screenshot.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) { error = "--screenshot needs a file name ending in .png"; return false; }
                    break;
                case "--shot":
                    // Written as !(at >= 0) so that NaN, which parses as a double, is refused too.
                    if (!double.TryParse(Value(), NumberStyles.Float, CultureInfo.InvariantCulture, out double at) || !(at >= 0)) { error = "--shot needs seconds and a file name ending in .png"; return false; }
                    string? shotFile = Value();
                    if (shotFile is null || !shotFile.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) { error = "--shot needs seconds and a file name ending in .png"; return false; }
                    options.TimedShots.Add((at, shotFile));
                    break;
                case "--input":
                    options.InputFile = Value();
                    if (options.InputFile is null) { error = "--input needs a file"; return false; }
                    if (!File.Exists(options.InputFile)) { error = $"--input: no file {options.InputFile}"; return false; }
                    break;
                default:
                    error = $"unknown argument '{a}'";
                    return false;
            }
        }
        return true;
    }
}

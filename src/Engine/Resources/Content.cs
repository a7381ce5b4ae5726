using System.Text.Json;

namespace Mindpaw.Engine;

/// <summary>Where the game's content folder is, and the project-wide settings it holds.</summary>
public static class Content
{
    static string? _root;

    /// <summary>Treat unknown types and fields in content as errors (tests) instead of warnings (the game).</summary>
    public static bool Strict { get; set; }

    /// <summary>The content folder: MINDPAW_CONTENT, else "content" next to the program, else the nearest "content" folder above it.</summary>
    public static string Root
    {
        get => _root ??= FindRoot();
        set => _root = Path.GetFullPath(value);
    }

    static string FindRoot()
    {
        var env = Environment.GetEnvironmentVariable("MINDPAW_CONTENT");
        if (!string.IsNullOrEmpty(env) && Directory.Exists(env)) return Path.GetFullPath(env);
        foreach (var start in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
        {
            for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
            {
                var c = Path.Combine(dir.FullName, "content");
                if (File.Exists(Path.Combine(c, "BuildSettings.json"))) return c;
            }
        }
        return Path.Combine(AppContext.BaseDirectory, "content");
    }

    public static string ResourcesRoot => Path.Combine(Root, "Resources");
    public static string StreamingAssetsRoot => Path.Combine(Root, "StreamingAssets");

    /// <summary>Full path of a file under the content root; null when the relative path leaves it.</summary>
    public static string? SafePath(string baseDir, string relative)
    {
        if (string.IsNullOrEmpty(relative)) return null;
        var rel = relative.Replace('\\', '/').TrimStart('/');
        var full = Path.GetFullPath(Path.Combine(baseDir, rel));
        var root = Path.GetFullPath(baseDir).TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar;
        return full.StartsWith(root, StringComparison.Ordinal) ? full : null;
    }

    /// <summary>Project settings from "ProjectSettings.json": product name, version, layer names, fixed step.</summary>
    public static ProjectSettings Settings { get; private set; } = new();

    static bool _settingsPreloaded;

    internal static void LoadSettings()
    {
        // read once ahead of the engine's start (EngineRuntime.Preload): taken as read
        if (_settingsPreloaded) { _settingsPreloaded = false; return; }
        Settings = new ProjectSettings();
        LayerMask.ResetNames();
        var file = Path.Combine(Root, "ProjectSettings.json");
        if (!File.Exists(file)) return;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(file), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            var ctx = new ReadContext("ProjectSettings.json", false);
            ContentReader.ReadFields(Settings, doc.RootElement, ctx, "$");
            foreach (var (k, v) in Settings.layers)
                if (int.TryParse(k, out int l) && l is >= 0 and < 32) LayerMask.SetLayerName(l, v);
        }
        catch (Exception e) when (e is JsonException or IOException or ContentException)
        {
            Log.Error($"ProjectSettings.json could not be read ({e.Message}); using defaults");
        }
    }

    /// <summary>Reads the settings now; the engine's next start takes them instead of reading again.</summary>
    internal static void PreloadSettings()
    {
        LoadSettings();
        _settingsPreloaded = true;
    }

    internal static readonly JsonDocumentOptions JsonOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, MaxDepth = 128 };
}

[Serializable]
public sealed class ProjectSettings
{
    public string productName = "Mindpaw";
    public string companyName = "";
    public string version = "1.0.0";
    public float fixedTimestep = 0.02f;
    public int width = 1280, height = 720;
    /// <summary>Layer numbers (as text) to names.</summary>
    public Dictionary<string, string> layers = new();
    public List<string> tags = new();
}

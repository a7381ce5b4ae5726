using System.Text;
using Mindpaw.Engine;

namespace Mindpaw.WindowBench;

/// <summary>A scratch copy of the game's content with generated scenes in it.</summary>
internal static class BenchContent
{
    /// <summary>Copies the content folder next to the program into a temporary folder and points the engine at it.</summary>
    public static string MakeScratch()
    {
        var source = Path.Combine(AppContext.BaseDirectory, "content");
        var dir = Path.Combine(Path.GetTempPath(), "mindpaw-bench-" + Guid.NewGuid().ToString("N"));
        foreach (var f in Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories))
        {
            var to = Path.Combine(dir, Path.GetRelativePath(source, f));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(f, to);
        }
        Content.Root = dir;
        return dir;
    }

    /// <summary>A level of the sample look: a camera, a light and a walled grid of about <paramref name="objects"/> tiles and walls.</summary>
    public static string WriteGridScene(string root, string name, int objects)
    {
        // floor cells plus a wall on every border cell: cols * rows + 2 * (cols + rows) - 4 objects
        int side = 2;
        while ((side + 1) * (side + 1) + 4 * (side + 1) - 4 <= objects) side++;
        var sb = new StringBuilder();
        sb.Append("{ \"objects\": [");
        float dist = side * 0.95f;
        sb.Append($"{{ \"name\": \"Main Camera\", \"tag\": \"MainCamera\", \"position\": [0, {dist:0.0}, {-dist * 0.85f:0.0}], \"rotation\": [50, 0, 0], \"components\": [{{ \"$type\": \"Camera\", \"fieldOfView\": 50 }}] }},");
        sb.Append("{ \"name\": \"Sun\", \"rotation\": [50, -35, 0], \"components\": [{ \"$type\": \"Light\", \"type\": \"Directional\", \"intensity\": 0.85 }] }");
        sb.Append("], \"grid\": { \"origin\": [").Append(-side / 2).Append(", 0, ").Append(-side / 2).Append("], \"parent\": \"Level\", \"rows\": [");
        for (int r = 0; r < side; r++)
        {
            var row = new char[side];
            for (int c = 0; c < side; c++) row[c] = r == 0 || c == 0 || r == side - 1 || c == side - 1 ? '#' : (r + c) % 2 == 0 ? '.' : ',';
            sb.Append(r == 0 ? "" : ",").Append('"').Append(row).Append('"');
        }
        sb.Append("], \"legend\": { \"#\": [\"Templates/SampleFloorDark\", \"Templates/SampleWall\"], \".\": \"Templates/SampleFloorLight\", \",\": \"Templates/SampleFloorDark\" } } }");
        var path = Path.Combine(root, "Scenes", name + ".scene.json");
        File.WriteAllText(path, sb.ToString());
        return "Scenes/" + name + ".scene.json";
    }

    public static void WriteBuildList(string root, params string[] scenes) =>
        File.WriteAllText(Path.Combine(root, "BuildSettings.json"), "{ \"scenes\": [" + string.Join(", ", scenes.Select(s => "\"" + s + "\"")) + "] }");
}

using System.Text.Json;
using Mindpaw.Engine;
using Ostrevane;

namespace Mindpaw.Tools;

/// <summary>The levels of the build list: the tutorial up to the last scene before the credits, less the act-5 restart stop (no level of its own).</summary>
public static class BuildLevels
{
    public static List<int> All()
    {
        var path = Path.Combine(Content.Root, "BuildSettings.json");
        using var doc = JsonDocument.Parse(File.ReadAllText(path), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        return doc.RootElement.GetProperty("scenes").EnumerateArray()
            .Select(e => e.GetProperty("buildIndex").GetInt32())
            .Where(i => i >= SCENE_INDEX_DEFINES.TUTORIAL && i < SCENE_INDEX_DEFINES.CREDITS && i != SCENE_INDEX_DEFINES.ACT_5_1_RESTART)
            .Order().ToList();
    }
}

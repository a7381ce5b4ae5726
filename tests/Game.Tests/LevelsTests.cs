/*
 * Runs the real content of the game, first by booting it and then by reading its JSON. The boot
 * tests run the load-time hooks, load build index 0 and step until the scene controller reports
 * that scene 3 has settled. The text test walks every JSON file outside StreamingAssets for the
 * table and key pairs that text components and clips name, then looks each one up in the master
 * table.
 */
using System.Text.Json;
using Mindpaw.Engine;
using Ostrevane;

namespace Game.Tests;

/// <summary>The game's own content: the boot scenes, the build list and the texts the scenes name.</summary>
public class LevelsTests : GameTest
{
    /// <summary>
    /// These are also the property names of a table row, so they must match the JSON exactly.
    /// </summary>
    static readonly string[] Languages = ["english", "italian", "spanish", "german", "french", "portuguese"];

    static bool StepUntil(Func<bool> condition, float maxSeconds) => SceneLoadingFixture.StepUntil(condition, maxSeconds);

    [Fact]
    public void The_game_boots_from_build_index_0_into_the_tutorial_behind_the_cover()
    {
        GameBoot.RunLoadTimeHooks();
        SceneManager.LoadSceneAsync(0);

        // The pattern is simply false while there is no controller yet, so polling can start
        // before the boot scenes have created one.
        Assert.True(StepUntil(() => SceneController.Instance is { CurrentScene: 3, Loading: false }, 30f));

        var loader = SceneController.Instance!;
        Assert.Equal(0f, loader.sceneTransition!.alpha);
        Assert.True(SceneManager.GetSceneByName("GameController").isLoaded);
        Assert.True(SceneManager.GetSceneByBuildIndex(3).isLoaded);
        Assert.Equal(3, SceneManager.GetActiveScene().buildIndex);
        // The three boot scenes must be gone, while GameController stays loaded beside the active
        // scene 3.
        foreach (int boot in new[] { 0, 1, 2 }) Assert.False(SceneManager.GetSceneByBuildIndex(boot).isLoaded);
        Assert.True(LocalizationManager.Instance!.isReady);
        Assert.Empty(EngineRuntime.Faults);
    }

    [Fact]
    public void The_menu_passes_on_to_the_tutorial()
    {
        GameBoot.RunLoadTimeHooks();
        SceneManager.LoadSceneAsync(0);
        Assert.True(StepUntil(() => SceneController.Instance is { CurrentScene: 3, Loading: false }, 30f));

        SceneController.Instance!.LoadSceneAsync(2);
        // Scene 3 is still current when the load is requested, so waiting for scene 2 first keeps
        // the next wait from being met before the menu has been reached.
        Assert.True(StepUntil(() => SceneController.Instance.CurrentScene == 2, 10f));
        Assert.True(StepUntil(() => SceneController.Instance is { CurrentScene: 3, Loading: false }, 20f));
        Assert.False(SceneManager.GetSceneByBuildIndex(2).isLoaded);
    }

    /// <summary>Every (table, key) a scene or timeline of the content names, with where it is named.</summary>
    static IEnumerable<(string file, string key, string where)> NamedTexts()
    {
        foreach (var path in Directory.EnumerateFiles(Content.Root, "*.json", SearchOption.AllDirectories))
        {
            if (path.Contains("StreamingAssets")) continue;
            using var doc = JsonDocument.Parse(File.ReadAllText(path), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            // The document is disposed when the loop moves to the next file; what is yielded are
            // strings already read out of it, so callers may keep them.
            foreach (var named in Walk(doc.RootElement)) yield return (named.file, named.key, Path.GetRelativePath(Content.Root, path));
        }
    }

    static IEnumerable<(string file, string key)> Walk(JsonElement e)
    {
        if (e.ValueKind == JsonValueKind.Object)
        {
            string? type = e.TryGetProperty("$type", out var t) ? t.GetString() : null;
            // A timeline clip keeps its file and key inside its template object; a clip without
            // one is read like a component.
            var fields = type == "LocalizationTextClip" && e.TryGetProperty("template", out var tpl) ? tpl : e;
            // An entry with an empty file names no text and is skipped. An empty key is still
            // yielded and so has to be found in the table.
            if (type is "LocalizedText" or "LocalizationTextClip" or "LocalisedTextWithButton"
                && fields.TryGetProperty("file", out var f) && f.GetString() is { Length: > 0 } file
                && fields.TryGetProperty("key", out var k) && k.GetString() is { } key)
                yield return (file, key);
            // The search goes on below an object that matched, since components and clips can sit
            // at any depth.
            foreach (var p in e.EnumerateObject())
                foreach (var inner in Walk(p.Value)) yield return inner;
        }
        else if (e.ValueKind == JsonValueKind.Array)
        {
            foreach (var item in e.EnumerateArray())
                foreach (var inner in Walk(item)) yield return inner;
        }
    }

    [Fact]
    public void Every_text_the_content_names_is_in_the_table_in_all_six_languages()
    {
        // The rows kept below point into this document, so it has to stay open until the last
        // lookup.
        using var table = JsonDocument.Parse(File.ReadAllText(Path.Combine(Content.StreamingAssetsRoot, "Localisation", "Master.json")));
        var rows = new Dictionary<string, JsonElement>();
        string section = "";
        foreach (var row in table.RootElement.EnumerateArray())
        {
            string key = row.GetProperty("key").GetString()!;
            // A key containing JSON is a heading for the rows after it. Under a heading Menu_JSON
            // the key Play is stored as Menu_JSON_Play, the same form the lookup builds from file
            // Menu and key Play. The first of two equal keys wins.
            if (key.Contains("JSON")) { section = key; continue; }
            rows.TryAdd(section + "_" + key, row);
        }

        var named = NamedTexts().ToList();
        // Without this the test would pass if the walk found nothing at all.
        Assert.NotEmpty(named);
        var missing = new List<string>();
        foreach (var (file, key, where) in named)
        {
            // An absent row is reported once and not once per language. Problems are gathered in a
            // list so that one run shows them all.
            if (!rows.TryGetValue(file + "_JSON_" + key, out var row)) { missing.Add($"{file}/{key} ({where})"); continue; }
            foreach (var language in Languages)
                if (!row.TryGetProperty(language, out var text) || text.GetString() is not { Length: > 0 })
                    missing.Add($"{file}/{key} in {language} ({where})");
        }
        Assert.Empty(missing);
    }
}

using System.Text.Json;
using Mindpaw.Engine;

namespace Game.Tests.frontend;

public class ShellContentTests : GameTest
{
    static IEnumerable<JsonElement> Walk(JsonElement e)
    {
        yield return e;
        if (e.ValueKind == JsonValueKind.Object)
            foreach (var p in e.EnumerateObject()) foreach (var x in Walk(p.Value)) yield return x;
        else if (e.ValueKind == JsonValueKind.Array)
            foreach (var v in e.EnumerateArray()) foreach (var x in Walk(v)) yield return x;
    }

    [Fact]
    public void Every_menu_text_of_the_menu_the_act_card_and_the_credits_reads_in_six_languages_and_the_act_titles_split()
    {
        using var table = JsonDocument.Parse(File.ReadAllText(Path.Combine(Content.Root, "StreamingAssets", "Localisation", "Master.json")));
        var rows = new Dictionary<string, JsonElement>();
        string section = "";
        foreach (var row in table.RootElement.EnumerateArray())
        {
            var key = row.GetProperty("key").GetString()!;
            if (key.EndsWith("_JSON", StringComparison.Ordinal)) section = key;
            else if (section == "Menu_JSON") rows[key] = row;
        }
        string[] languages = ["english", "italian", "spanish", "german", "french", "portuguese"];
        var keys = new HashSet<string>(["LoadingBar", "Credits"]);
        foreach (var scene in new[] { "Main_Menu", "ChapterStartScenes", "Credits" })
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(Content.Root, "Scenes", scene + ".scene.json")));
            foreach (var e in Walk(doc.RootElement))
                if (e.ValueKind == JsonValueKind.Object && e.TryGetProperty("$type", out var t) && t.GetString() == "LocalizedText" && e.GetProperty("file").GetString() == "Menu")
                    keys.Add(e.GetProperty("key").GetString()!);
        }
        var missing = keys.SelectMany(k => rows.TryGetValue(k, out var r)
            ? languages.Where(l => !r.TryGetProperty(l, out var v) || string.IsNullOrWhiteSpace(v.GetString())).Select(l => $"{k}.{l}")
            : [k]).ToList();
        Assert.Empty(missing);

        for (int act = 1; act <= 9; act++)
            foreach (var l in languages)
                Assert.NotEqual("", Ostrevane.UI.ChapterInformation.SplitTitle(rows["ActTitle" + act].GetProperty(l).GetString()!).name);
    }

    [Fact]
    public void Every_act_has_its_background_and_the_build_holds_the_card_and_the_credits_where_the_shell_looks()
    {
        for (int act = 1; act <= 9; act++) Assert.NotNull(Resources.Load<Sprite>($"Backgrounds/Act_{act}"));
        Assert.True(SceneManager.GetBuildIndexByName("ChapterStartScenes") > 80);
        Assert.Equal(80, SceneManager.GetBuildIndexByName("Credits"));
    }
}

/*
 * Checks the shipped content without running the shell: scene files are searched for the Menu keys
 * they use, those keys are looked up in the menu table, and act pictures and scene build indexes
 * are confirmed.
 */
using System.Text.Json;
using Mindpaw.Engine;

namespace Game.Tests.frontend;

public class ShellContentTests : GameTest
{
    [Fact]
    public void Every_menu_text_of_the_menu_the_act_card_and_the_credits_reads_in_six_languages_and_the_act_titles_split()
    {
        var rows = MenuContentTests.MenuRows();
        // These two keys are checked even if none of the three scenes names them; the set folds
        // repeated keys.
        var keys = new HashSet<string>(["LoadingBar", "Credits"]);
        foreach (var scene in new[] { "Main_Menu", "ChapterStartScenes", "Credits" })
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(Content.Root, "Scenes", scene + ".scene.json")));
            foreach (var e in MenuContentTests.Walk(doc.RootElement))
                if (e.ValueKind == JsonValueKind.Object && e.TryGetProperty("$type", out var t) && t.GetString() == "LocalizedText" && e.GetProperty("file").GetString() == "Menu")
                    keys.Add(e.GetProperty("key").GetString()!);
        }
        Assert.Empty(MenuContentTests.Missing(keys, rows));

        // Covers acts 1 to 9 in each listed language, since SplitTitle must find a name part in
        // translated titles too.
        for (int act = 1; act <= 9; act++)
            foreach (var l in MenuContentTests.Languages)
                Assert.NotEqual("", Ostrevane.UI.ChapterInformation.SplitTitle(rows["ActTitle" + act].GetProperty(l).GetString()!).name);
    }

    [Fact]
    public void Every_act_has_its_background_and_the_build_holds_the_card_and_the_credits_where_the_shell_looks()
    {
        for (int act = 1; act <= 9; act++) Assert.NotNull(Resources.Load<Sprite>($"Backgrounds/Act_{act}"));
        // Indexes matter here: Credits must be exactly 80 and the act card must come after it.
        Assert.True(SceneManager.GetBuildIndexByName("ChapterStartScenes") > 80);
        Assert.Equal(80, SceneManager.GetBuildIndexByName("Credits"));
    }
}

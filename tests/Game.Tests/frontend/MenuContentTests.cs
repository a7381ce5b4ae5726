/*
 * Checks the shipped menu content rather than code built for the test: the localisation table, the
 * settings page template and the subtitle objects of the GameController scene. The text test
 * gathers the keys in use with MenuKeys, reads the table with MenuRows and lets Missing compare
 * the two for six languages. Walk supplies the search through nested JSON, and its helpers are
 * internal so other tests can use them. The other two tests load a template or scene through the
 * engine and check that its references are filled and placed correctly.
 */
using System.Text.Json;
using Corvella.UI;
using Mindpaw.Engine;
using Ostrevane;

namespace Game.Tests.frontend;

public class MenuContentTests : GameTest
{
    /// <summary>
    /// Yields the element itself and then everything beneath it, depth first. It runs lazily, so
    /// the caller must finish the loop before the owning JsonDocument is disposed.
    /// </summary>
    internal static IEnumerable<JsonElement> Walk(JsonElement e)
    {
        yield return e;
        if (e.ValueKind == JsonValueKind.Object)
            foreach (var p in e.EnumerateObject()) foreach (var x in Walk(p.Value)) yield return x;
        else if (e.ValueKind == JsonValueKind.Array)
            foreach (var v in e.EnumerateArray()) foreach (var x in Walk(v)) yield return x;
    }

    /// <summary>Every "Menu" key the screens name, and the keys the settings code looks up.</summary>
    static HashSet<string> MenuKeys()
    {
        // These keys are looked up by code and appear in no template, so they are listed by hand.
        // A new lookup of that kind must be added here to be checked.
        var keys = new HashSet<string>(["Left", "Right", "Small", "Quality_Medium", "Large", "OFF", "CBMode1", "CBMode2", "CBMode3",
            "Gameplay", "Graphics", "Volume", "Privacy", "ControllerLayout", "Accessibility", "SaveData", "ChangeSetting", "Back", "Confirm", "InGame", "Menu",
            "English", "Italian", "Spanish", "German", "French", "Portuguese"]);
        foreach (var name in new[] { "PauseMenu", "SettingsMenuPage" })
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(Content.Root, "Resources", "Templates", "UI", name + ".json")));
            // The $type test comes first because GetProperty throws when "file" is absent, and
            // only LocalizedText objects are expected to have it.
            foreach (var e in Walk(doc.RootElement))
                if (e.ValueKind == JsonValueKind.Object && e.TryGetProperty("$type", out var t) && t.GetString() == "LocalizedText" && e.GetProperty("file").GetString() == "Menu")
                    keys.Add(e.GetProperty("key").GetString()!);
        }
        return keys;
    }

    /// <summary>
    /// These are the property names of a table row, so spelling and lower case must match the JSON.
    /// </summary>
    internal static readonly string[] Languages = ["english", "italian", "spanish", "german", "french", "portuguese"];

    /// <summary>The rows of the "Menu" table by key.</summary>
    internal static Dictionary<string, JsonElement> MenuRows()
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(Content.Root, "StreamingAssets", "Localisation", "Master.json")));
        var rows = new Dictionary<string, JsonElement>();
        // The table is one flat array in which a key ending in _JSON opens a section. Only rows
        // between Menu_JSON and the next such key are kept; a repeated key keeps its last row.
        // Rows are cloned because the document is disposed on return.
        string section = "";
        foreach (var row in doc.RootElement.EnumerateArray())
        {
            var key = row.GetProperty("key").GetString()!;
            if (key.EndsWith("_JSON", StringComparison.Ordinal)) section = key;
            else if (section == "Menu_JSON") rows[key] = row.Clone();
        }
        return rows;
    }

    /// <summary>"key.language" for each text missing in a language, or the key alone when the table has no row.</summary>
    internal static List<string> Missing(IEnumerable<string> keys, Dictionary<string, JsonElement> rows) =>
        keys.SelectMany(k => rows.TryGetValue(k, out var r)
            ? Languages.Where(l => !r.TryGetProperty(l, out var v) || string.IsNullOrWhiteSpace(v.GetString())).Select(l => $"{k}.{l}")
            : [k]).ToList();

    [Fact]
    public void Every_menu_text_of_the_screens_has_all_six_languages_and_each_language_name_reads_as_its_picker_label()
    {
        var rows = MenuRows();
        string[] languages = Languages;
        Assert.Empty(Missing(MenuKeys(), rows));

        // The labels are matched to the Languages enum by position, so both must keep the same
        // order. Each language is named in its own tongue in every column: the Italian row reads
        // "Italiano" even in the German text.
        string[] labels = ["English", "Italiano", "Español", "Deutsch", "Français", "Português (Brasil)"];
        string[] names = Enum.GetNames<Languages>();
        for (int i = 0; i < names.Length; i++)
            foreach (var l in languages) Assert.Equal(labels[i], rows[names[i]].GetProperty(l).GetString());
    }

    [Fact]
    public void The_menu_settings_page_reads_strictly_and_its_screen_has_every_page_row_and_control()
    {
        var page = EngineObject.Instantiate(Resources.LoadTemplate("Templates/UI/SettingsMenuPage")!);
        var ui = page.GetComponent<SettingsUIController>()!;
        var model = page.GetComponent<OptionsMenu>()!;
        Assert.Equal(7, ui.settingsPages.Count(p => p.Alive()));
        Assert.Equal(ui.settingsPages.Length, ui.highlighters.Count(h => h.Alive()));
        foreach (var rows in new[] { ui.GameplayButtons, ui.GraphicsButtons, ui.VolumeSliders, ui.PrivacyButtons, ui.ControlsButtons, ui.AccessibilityButtons, ui.ResetButtons })
            Assert.True(rows.Length > 0 && rows.All(r => r.Alive()));
        Assert.True(ui.resetPopup.Alive() && ui.resetPopup.GetComponent<PopupUI>() is not null);
        // Reflection finds the public component fields, so a control added to OptionsMenu is
        // checked without touching this test. The three names excluded are not required on this
        // page.
        var controls = typeof(OptionsMenu).GetFields().Where(f => typeof(Component).IsAssignableFrom(f.FieldType) && f.Name is not ("menuCamera" or "pauseMenu" or "rewindSkipToggle"));
        Assert.All(controls, f => Assert.True(f.GetValue(model) is Component c && c, f.Name));
    }

    [Fact]
    public void The_shipped_subtitle_lines_register_and_hiding_one_leaves_the_hint_shown()
    {
        // The table must be injected before Init, and Init must run before the scene brings in the
        // subtitle objects.
        LocalizationManager.InjectionData = File.ReadAllText(Path.Combine(Content.Root, "StreamingAssets", "Localisation", "Master.json"));
        LocalizationManager.Init();
        EngineRuntime.LoadSceneNow("Scenes/GameController.scene.json", LoadSceneMode.Additive);
        Frame(10);
        var binders = LocalizationManager.Instance!.subtitleTracks;
        Assert.Contains(binders, b => b.targetOrientation == CV.OrientationController.CurrentOrientation);
        foreach (var binder in binders)
        {
            // The subtitle text has to be a descendant of its binder and the hint must not be.
            // That is what lets one be hidden without the other.
            Assert.True(binder.subText.Alive() && binder.subText.transform.IsChildOf(binder.transform));
            Assert.False(binder.hintText!.transform.IsChildOf(binder.transform), "the hint must not hide with the subtitle line");
        }
    }
}

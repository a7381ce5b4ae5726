/*
 * Checks how LocalizationManager turns a JSON table into lookups by section and key, how it picks
 * a language from the system culture or the settings record, and how subtitle binders take their
 * size and colour. Loaded is the usual path: it sets InjectionData, calls Init, then runs the load
 * routine to its end. With null InjectionData the table is read from the streaming assets.
 * Problems in a table are reported through the log, so many tests check both the value and the
 * lines written. The UI culture is fixed per test because the first language comes from it.
 */
using System.Globalization;
using System.Text.Json;
using CV;
using Mindpaw.Engine;
using Mindpaw.Engine.UI;
using Ostrevane;
using Xunit;

namespace Game.Tests;

public class LocalisationTests : SaveTestBase
{
    /// <summary>
    /// A row whose key contains "JSON" opens a section, and later rows are stored under it:
    /// "Menu_JSON" and "Play" give "Menu_JSON_Play". The trailing \r stays a JSON escape in this
    /// raw literal and must be stripped on load. "Quit" has a null, an empty and a numeric text,
    /// which all count as missing.
    /// </summary>
    const string Table = """
        [
          {"key": "Orphan", "english": "Before any section"},
          {"key": "Menu_JSON\r"},
          {"key": "Play\r", "english": "Play", "italian": "Gioca", "spanish": "Jugar", "german": "Spielen", "french": "Jouer", "portuguese": "Jogar", "note": "main button"},
          {"key": "Play", "english": "Second Play", "italian": "Secondo", "spanish": "Segundo", "german": "Zweites", "french": "Second", "portuguese": "Segundo"},
          {"key": "Quit", "english": "Quit", "italian": null, "spanish": "", "german": "Beenden", "french": 7, "portuguese": "Sair"},
          {"key": "Level_JSON"},
          {"key": "Play", "english": "Level play", "italian": "Gioca livello", "spanish": "Jugar nivel", "german": "Level spielen", "french": "Jouer niveau", "portuguese": "Jogar nível"}
        ]
        """;

    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the culture from before
    /// the test changed it.
    /// </summary>
    readonly CultureInfo savedCulture = CultureInfo.CurrentUICulture;

    public LocalisationTests()
    {
        CultureInfo.CurrentUICulture = CultureInfo.GetCultureInfo("en-GB");
    }

    public override void Dispose()
    {
        CultureInfo.CurrentUICulture = savedCulture;
        base.Dispose();
    }

    /// <summary>
    /// The before callback runs once the instance exists but before loading starts, which is the
    /// only moment to add a listener that must hear the load's own event.
    /// </summary>
    static LocalizationManager Loaded(string? table, Action<LocalizationManager>? before = null)
    {
        LocalizationManager.InjectionData = table;
        LocalizationManager.Init();
        var manager = LocalizationManager.Instance!;
        before?.Invoke(manager);
        var load = Routines.Run(manager.LoadLocalisationValues());
        StepUntil(() => !load.IsRunning, "table load");
        return manager;
    }

    /// <summary>
    /// The rows cover each lookup rule. "Play" in Menu gives the first row's text, not "Second
    /// Play"; "Play\r" shows that the requested key is stripped too; "Level" finds its own "Play";
    /// and "Quit" falls back to English for Italian (null) and French (a number).
    /// </summary>
    [Theory]
    [InlineData(Languages.English, "Menu", "Play", "Play")]
    [InlineData(Languages.Italian, "Menu", "Play", "Gioca")]
    [InlineData(Languages.Portuguese, "Menu", "Play\r", "Jogar")]
    [InlineData(Languages.German, "Level", "Play", "Level spielen")]
    [InlineData(Languages.German, "Menu", "Quit", "Beenden")]
    [InlineData(Languages.Italian, "Menu", "Quit", "Quit")]
    [InlineData(Languages.French, "Menu", "Quit", "Quit")]
    public void Lookups_find_rows_by_section_and_key_in_the_current_language(Languages language, string file, string key, string expected)
    {
        var manager = Loaded(Table);
        manager.SetLanguage(language);

        Assert.Equal(expected, manager.GetLocalizedValue(file, key, "DEFAULT"));
        // Falling back to English is not an error, so nothing may be logged at that level.
        Assert.Empty(Lines(LogLevel.Error));
    }

    [Fact]
    public void Table_rules_first_row_wins_and_a_row_short_of_languages_is_logged_once()
    {
        var manager = Loaded(Table);

        // Section rows make no entry of their own, a row before any section gets an empty section
        // name, and entries keep table order.
        Assert.Equal(["_Orphan", "Menu_JSON_Play", "Menu_JSON_Quit", "Level_JSON_Play"], manager.localisationDatabase.Keys);
        Assert.Equal("Play", manager.localisationDatabase["Menu_JSON_Play"].english);
        // One line names all the missing languages of the row, rather than one line for each.
        var shortRow = Assert.Single(Lines(LogLevel.Warning), l => l.Contains("Menu_JSON_Quit"));
        Assert.Contains("italian, spanish, french", shortRow);
        Assert.Contains(Lines(LogLevel.Warning), l => l.Contains("Menu_JSON_Play appears twice"));
        Assert.Contains(Lines(LogLevel.Info), l => l == "Initialised LocalizationManager");
    }

    [Fact]
    public void A_field_given_twice_in_a_row_is_logged_once_with_the_row_and_the_last_one_is_used()
    {
        // Inside one row the last value of a repeated field wins, the reverse of repeated rows,
        // where the first wins. "english" appears three times here, so "Start" is used.
        var manager = Loaded("""
            [ {"key": "Menu_JSON"},
              {"key": "Play", "english": "Play", "italian": "Gioca", "english": "Go", "english": "Start"},
              {"key": "Quit", "key": "Leave", "english": "Leave"} ]
            """);

        Assert.Equal("Start", manager.GetLocalizedValue("Menu", "Play", "DEFAULT"));
        Assert.Equal("Leave", manager.GetLocalizedValue("Menu", "Leave", "DEFAULT"));
        var twice = Lines(LogLevel.Warning).Where(l => l.Contains("more than once")).ToList();
        // One warning per row, even for the field given three times. Rows are counted from 0 with
        // the section row included, and the key shown is the one finally used, hence row 2 with
        // "Leave".
        Assert.Equal(2, twice.Count);
        Assert.Contains(twice, l => l.Contains("row 1 (key \"Play\")") && l.Contains("\"english\""));
        Assert.Contains(twice, l => l.Contains("row 2 (key \"Leave\")") && l.Contains("\"key\""));
    }

    [Fact]
    public void A_missing_key_says_so_and_nothing_is_looked_up_before_the_table_is_ready()
    {
        // Init without a load: the manager exists but is not ready, so a lookup returns the
        // caller's default and logs nothing.
        LocalizationManager.Init();
        var manager = LocalizationManager.Instance!;
        Assert.Equal("Fallback", manager.GetLocalizedValue("Menu", "Play", "Fallback"));
        Assert.Empty(Lines(LogLevel.Error));

        manager = Loaded(Table);

        // Once the table is ready, a miss is visible in the text itself, with the cleaned key and
        // the default after it, and is logged once.
        Assert.Equal("-- TEXT NOT FOUND Menu_JSON_Nope -- DEFAULT", manager.DefaultLocalizedValue("Menu", "Nope\r"));
        Assert.Equal(["Menu_JSON_Nope not found."], Lines(LogLevel.Error));
    }

    /// <summary>
    /// In order: empty, blank, cut off in the middle of a row, an object where an array is needed,
    /// an array without rows, and null, which makes the load try the file.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("[{\"key\": \"Menu_JSON\"}, {\"key\": \"Play\", ")]
    [InlineData("{\"key\": \"Play\", \"english\": \"Play\"}")]
    [InlineData("[]")]
    [InlineData(null)]
    public void An_unusable_table_still_ends_the_load_and_texts_keep_their_defaults(string? table)
    {
        Content.Root = DataDir; // no streaming assets here: the file read fails
        bool changed = false;

        var manager = Loaded(table, m => m.onLanguageChanged.AddListener(() => changed = true));

        // A failed load must still set isReady and raise the event, since code waiting for either
        // would otherwise never go on.
        Assert.True(manager.isReady);
        Assert.True(changed);
        Assert.Equal("Default text", manager.GetLocalizedValue("Menu", "Play", "Default text"));
        Assert.Contains(Lines(LogLevel.Error), l => l.Contains("Localisation table has no rows"));
    }

    [Fact]
    public void The_pad_and_keyboard_glyph_sheets_hold_the_same_buttons_at_the_same_indices_inside_their_pictures()
    {
        var xbox = Resources.Load<GlyphSheet>(ControllerGlyphs.Xbox);
        var other = Resources.Load<GlyphSheet>(ControllerGlyphs.Switch);
        var keys = Resources.Load<GlyphSheet>(ControllerGlyphs.Keyboard);
        Assert.NotNull(xbox);
        Assert.NotNull(other);
        Assert.NotNull(keys);
        // The sequences are compared in order, so a glyph index means the same button on each
        // sheet and a label's sprite number stays right when the sheet changes.
        Assert.Equal(xbox!.glyphs.Select(g => g.name), other!.glyphs.Select(g => g.name));
        Assert.Equal(xbox.glyphs.Select(g => g.name), keys!.glyphs.Select(g => g.name));
        foreach (var sheet in new[] { xbox, other, keys })
        {
            Assert.NotNull(sheet.texture);
            // Edges are inclusive: a glyph whose xMax equals the texture width still fits.
            foreach (var g in sheet.glyphs)
                Assert.True(g.rect.x >= 0 && g.rect.y >= 0 && g.rect.xMax <= sheet.texture!.width && g.rect.yMax <= sheet.texture.height, $"{g.name} lies outside its picture");
        }
    }

    [Fact]
    public void The_shipped_table_loads_from_the_streaming_assets_with_every_language()
    {
        var manager = Loaded(null);

        Assert.Empty(Lines(LogLevel.Warning));
        Assert.Empty(Lines(LogLevel.Error));
        var raw = File.ReadAllText(Path.Combine(Content.StreamingAssetsRoot, "Localisation", "Master.json"));
        // Counts the rows that are not section headers. Equality with the database size also shows
        // that no two rows share a section and key, since a repeat would be dropped.
        var rowCount = JsonDocument.Parse(raw).RootElement.EnumerateArray().Count(r => !r.GetProperty("key").GetString()!.Contains("JSON"));
        Assert.Equal(rowCount, manager.localisationDatabase.Count);
        foreach (var language in Enum.GetValues<Languages>())
        {
            manager.SetLanguage(language);
            foreach (var composed in manager.localisationDatabase.Keys)
            {
                // "Menu_JSON_Play" splits at 4 into "Menu" and "Play". A row outside any section
                // has no such marker and gives -1, which fails the check below.
                int split = composed.IndexOf("_JSON_", StringComparison.Ordinal);
                Assert.True(split > 0, composed);
                var (file, key) = (composed[..split], composed[(split + "_JSON_".Length)..]);
                Assert.False(string.IsNullOrWhiteSpace(manager.DefaultLocalizedValue(file, key)), $"{composed} in {language}");
            }
        }
        // The blank check above cannot catch a missing key, because the not-found text is not
        // blank. Such a lookup logs an error, so this line catches it.
        Assert.Empty(Lines(LogLevel.Error));
    }

    /// <summary>
    /// Only the language part of the culture counts: de-AT gives German. A language outside the
    /// supported set gives English with a warning.
    /// </summary>
    [Theory]
    [InlineData("en-US", Languages.English)]
    [InlineData("de-AT", Languages.German)]
    [InlineData("pt-BR", Languages.Portuguese)]
    [InlineData("fr", Languages.French)]
    [InlineData("ja-JP", Languages.English)]
    public void The_system_language_picks_the_first_language(string culture, Languages expected)
    {
        // Replaces the constructor's en-GB and has to come before the load, where the first
        // language is chosen.
        CultureInfo.CurrentUICulture = CultureInfo.GetCultureInfo(culture);

        var manager = Loaded(Table);

        Assert.Equal(expected, manager.currentLanguage);
        // Checked in both directions: the warning must appear for ja-JP and must be absent for the
        // supported cultures.
        Assert.Equal(culture == "ja-JP", Lines(LogLevel.Warning).Contains("System Language Japanese is unsupported. Defaulting to english"));
    }

    /// <summary>
    /// An unknown name such as "Italiano" is warned about and leaves English in place; null means
    /// no choice was stored and stays silent.
    /// </summary>
    [Theory]
    [InlineData("Italian", Languages.Italian, "Gioca", false)]
    [InlineData("Italiano", Languages.English, "", true)]
    [InlineData(null, Languages.English, "", false)]
    public void The_settings_language_applies_when_the_settings_arrive(string? language, Languages expected, string labelText, bool warned)
    {
        var manager = Loaded(Table);
        var game = new GameObject("GameController").AddComponent<GameManager>();
        Frame();
        // No frame passes between making the label and raising the event, so "Gioca" must be set
        // during the Invoke. In the other two cases the label stays empty.
        var label = new GameObject("Title").AddComponent<LocalizedText>();
        label.file = "Menu";
        label.key = "Play";

        game.SettingsSaveData.language = language;
        game.onSettingsSaveDataLoaded.Invoke();

        Assert.True(manager.loaded);
        Assert.Equal(expected, manager.currentLanguage);
        Assert.Equal(labelText, label.text);
        Assert.Equal(warned, Lines(LogLevel.Warning).Any(l => l.Contains("\"Italiano\"")));
    }

    /// <summary>
    /// Enum parsing in .NET would accept "1" and the list "French, Italian", and could ignore case;
    /// here just the exact name of one language counts.
    /// </summary>
    [Theory]
    [InlineData("Italian", Languages.Italian)]
    [InlineData("italian", Languages.German)]
    [InlineData("1", Languages.German)]
    [InlineData("French, Italian", Languages.German)]
    [InlineData("", Languages.German)]
    public void A_settings_record_that_arrived_before_the_table_keeps_only_a_language_named_exactly(string language, Languages expected)
    {
        // German is the culture's language, so a refused setting shows as German and cannot be
        // mistaken for the English default.
        CultureInfo.CurrentUICulture = CultureInfo.GetCultureInfo("de-DE");
        var game = new GameObject("GameController").AddComponent<GameManager>();
        Frame();
        // Set before the manager loads, so the language has to be picked up from the existing
        // record; the loaded event is not raised by hand here.
        game.SettingsSaveData.language = language;

        var manager = Loaded(Table);

        Assert.Equal(expected, manager.currentLanguage);
    }

    static SubtitleTrackBinder Binder(SimpleOrientation orientation)
    {
        var go = new GameObject(orientation + " Subtitles");
        var binder = go.AddComponent<SubtitleTrackBinder>();
        binder.targetOrientation = orientation;
        binder.subText = new GameObject("SubtitleText").AddComponent<LocalizedText>();
        binder.hintText = new GameObject("HintText").AddComponent<LocalizedText>();
        return binder;
    }

    /// <summary>
    /// Size 2 gives 38 and size 0 gives 20, while 9 is out of range and gives 24 with a warning.
    /// Colour -1 gives white. Width and height decide the orientation: 720 by 1280 is portrait.
    /// </summary>
    [Theory]
    [InlineData(720, 1280, 2, 4, SimpleOrientation.Portrait, 38, 1f, 0.55f, 0f)]
    [InlineData(1280, 720, 0, 2, SimpleOrientation.Landscape, 20, 1f, 0.92156863f, 0.015686275f)]
    [InlineData(1280, 720, 9, -1, SimpleOrientation.Landscape, 24, 1f, 1f, 1f)]
    public void The_binder_of_the_current_orientation_shows_with_the_subtitle_settings(int w, int h, int size, int colour, SimpleOrientation shown, int fontSize, float r, float g, float b)
    {
        Screen.SetSize(w, h);
        // Runs the start-up hooks instead of calling Init; the manager must exist afterwards. No
        // binder has been made yet, which is why the track is null and the error is logged.
        GameBoot.RunLoadTimeHooks();
        var manager = LocalizationManager.Instance!;
        Assert.Null(manager.subtitleTrack);
        Assert.Contains("NO SUBTITLE TRACK DEFINED!", Lines(LogLevel.Error));
        var portrait = Binder(SimpleOrientation.Portrait);
        var landscape = Binder(SimpleOrientation.Landscape);
        var game = new GameObject("GameController").AddComponent<GameManager>();
        Frame(10); // start-up signs in and loads the (default) settings record
        game.SettingsSaveData.subtitleSize = size;
        game.SettingsSaveData.subtitleColour = colour;

        game.onSettingsSaveDataLoaded.Invoke();

        var current = shown == SimpleOrientation.Portrait ? portrait : landscape;
        var other = shown == SimpleOrientation.Portrait ? landscape : portrait;
        Assert.Same(current, manager.subtitleTrack);
        Assert.True(current.gameObject.activeSelf);
        Assert.False(other.gameObject.activeSelf);
        Assert.Equal(fontSize, current.subText!.fontSize);
        Assert.Equal(fontSize, current.hintText!.fontSize);
        Assert.Equal(new Color(r, g, b, 1f), current.subText.color);
        // The binder of the other orientation is hidden and its texts are never given a size, so
        // the font size stays 0.
        Assert.Equal(0, other.subText!.fontSize);
        // The size warning is expected exactly when the value lies outside 0 to 2, so valid sizes
        // must not cause it.
        Assert.Equal(size is < 0 or > 2, Lines(LogLevel.Warning).Any(l => l.Contains("subtitleSize")));
    }
}

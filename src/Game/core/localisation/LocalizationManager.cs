using System.Text.Json;
using CV;

namespace Ostrevane;

/// <summary>
/// Every text of the game in six languages, from the table "/Localisation/Master.json", looked up by table
/// name and key in the current language. Also keeps the subtitle binders, shows the one of the current
/// orientation and gives it the subtitle size and colour of the settings.
/// </summary>
public class LocalizationManager
{
    public const string TablePath = "/Localisation/Master.json";
    const string SectionMarker = "JSON";
    const string NotFoundText = "-- TEXT NOT FOUND ";

    public static LocalizationManager? Instance;
    /// <summary>The table text handed over by the splash screen; used when it is a text.</summary>
    public static object? InjectionData;

    static LocalizationManager()
    {
        EngineSystems.OnReset(nameof(LocalizationManager), () =>
        {
            Instance = null;
            InjectionData = null;
        });
    }

    /// <summary>Rows by composed key: section key, "_", row key.</summary>
    public Dictionary<string, LocalizationItem> localisationDatabase;
    /// <summary>Texts of the per-file loader: table name to key to text.</summary>
    public Dictionary<string, Dictionary<string, string>> localizedText;
    public bool isReady;
    public string missingTextString = "Localized text not found";
    public Languages currentLanguage = Languages.English;
    SubtitleTrackBinder? _subtitleTrack;
    public EngineEvent onLanguageChanged;
    public List<SubtitleTrackBinder> subtitleTracks;
    /// <summary>The settings record has been applied.</summary>
    public bool loaded;
    public int[] subSizeLandscape;
    public int[] subSizePortrait;
    public Color[] subColours;
    // the table couldn't be loaded: lookups give their callers' defaults
    bool tableMissing;

    public static void Init() => Instance = new LocalizationManager();

    public LocalizationManager()
    {
        localisationDatabase = new Dictionary<string, LocalizationItem>(StringComparer.Ordinal);
        localizedText = new Dictionary<string, Dictionary<string, string>>(StringComparer.Ordinal);
        onLanguageChanged = new EngineEvent();
        subtitleTracks = new List<SubtitleTrackBinder>();
        subSizeLandscape = [20, 24, 28];
        subSizePortrait = [30, 34, 38];
        subColours =
        [
            new Color(1f, 1f, 1f, 1f),
            new Color(1f, 0f, 0f, 1f),
            new Color(1f, 0.92156863f, 0.015686275f, 1f),
            new Color(0f, 0f, 1f, 1f),
            new Color(1f, 0.55f, 0f, 1f),
            new Color(0f, 1f, 1f, 1f),
        ];
        Routines.Run(DeferStart());
    }

    public bool IsReady() => isReady;

    public string DefaultLocalizedValue(string file, string key) => GetLocalizedValue(file, key, "DEFAULT");

    /// <summary>The text of <paramref name="file"/> + "_JSON_" + <paramref name="key"/>; the default while the table isn't loaded.</summary>
    public string GetLocalizedValue(string file, string key, string defaultValue)
    {
        if (!isReady || tableMissing) return defaultValue;
        var composed = (file + "_JSON_" + key).Replace("\r", "");
        var result = localisationDatabase.TryGetValue(composed, out var item)
            ? item.GetValue(currentLanguage)
            : NotFoundText + composed + " -- " + defaultValue;
        if (result.Contains("NOT FOUND", StringComparison.Ordinal)) Log.Error(composed + " not found.");
        return result;
    }

    /// <summary>Makes the language current, refreshes the texts in the loaded scenes, then tells listeners.</summary>
    public void SetLanguage(Languages newLanguage)
    {
        currentLanguage = newLanguage;
        foreach (var text in EngineObject.FindObjectsByType<LocalizedText>()) text.Refresh();
        onLanguageChanged.Invoke();
    }

    public string GetCurrentLanguage() => currentLanguage.ToString();

    public List<string> GetAvailableLanguages() => Enum.GetNames<Languages>().ToList();

    /// <summary>The system's language when the table has it, else English.</summary>
    public Languages GetInitialLanguage()
    {
        var culture = CultureInfo.CurrentUICulture;
        while (!culture.IsNeutralCulture && !Equals(culture.Parent, CultureInfo.InvariantCulture) && !Equals(culture, CultureInfo.InvariantCulture))
            culture = culture.Parent;
        switch (culture.TwoLetterISOLanguageName)
        {
            case "en": return Languages.English;
            case "fr": return Languages.French;
            case "de": return Languages.German;
            case "it": return Languages.Italian;
            case "pt": return Languages.Portuguese;
            case "es": return Languages.Spanish;
        }
        Log.Warning($"System Language {culture.EnglishName} is unsupported. Defaulting to english");
        return Languages.English;
    }

    /// <summary>The binder of the current orientation: the cached one while it exists, else the first registered match.</summary>
    public SubtitleTrackBinder? subtitleTrack
    {
        get
        {
            if (_subtitleTrack) return _subtitleTrack;
            _subtitleTrack = FindSubtitleTrack(OrientationController.CurrentOrientation);
            if (!_subtitleTrack)
            {
                Log.Error("NO SUBTITLE TRACK DEFINED!");
                return null;
            }
            return _subtitleTrack;
        }
    }

    // apart from the getter: a lambda's captured local there would be allocated on every read, found or not
    SubtitleTrackBinder? FindSubtitleTrack(SimpleOrientation orientation) => subtitleTracks.FirstOrDefault(b => b && b.targetOrientation == orientation);

    public void RegisterSubtitleTrack(SubtitleTrackBinder subtitleTrackBinder)
    {
        if (subtitleTracks.Contains(subtitleTrackBinder)) return;
        subtitleTracks.Add(subtitleTrackBinder);
        if (subtitleTrackBinder.targetOrientation == OrientationController.CurrentOrientation) _subtitleTrack = subtitleTrackBinder;
    }

    /// <summary>Shows the binders of <paramref name="targetOrientation"/> (while subtitles are on) and hides the others.</summary>
    public void OnOrientationChanged(SimpleOrientation targetOrientation)
    {
        bool subtitlesOn = GameManager.Instance?.SettingsSaveData.subtitles ?? true;
        for (int i = 0; i < subtitleTracks.Count; i++)
        {
            var binder = subtitleTracks[i];
            if (!binder) continue;
            if (binder.targetOrientation == targetOrientation)
            {
                _subtitleTrack = binder;
                binder.gameObject.SetActive(subtitlesOn);
                if (loaded) ApplySubSettings(i);
            }
            else binder.gameObject.SetActive(false);
        }
    }

    /// <summary>Gives the binder at <paramref name="idx"/> the subtitle size and colour of the settings.</summary>
    public void ApplySubSettings(int idx)
    {
        if (idx < 0 || idx >= subtitleTracks.Count)
        {
            Log.Dev($"ApplySubSettings: no subtitle track {idx}");
            return;
        }
        var binder = subtitleTracks[idx];
        var settings = GameManager.Instance?.SettingsSaveData;
        if (!binder || settings is null) return;
        var sizes = OrientationController.CurrentOrientation == SimpleOrientation.Landscape ? subSizeLandscape : subSizePortrait;
        int size = SettingIndex(settings.subtitleSize, sizes.Length, 1, "subtitleSize");
        int colour = SettingIndex(settings.subtitleColour, subColours.Length, 0, "subtitleColour");
        binder.SetFont(sizes[size], subColours[colour]);
    }

    static int SettingIndex(int value, int count, int fallback, string name)
    {
        if (value >= 0 && value < count) return value;
        Log.Warning($"Settings {name} {value} is out of range 0-{count - 1}; using {fallback}");
        return fallback;
    }

    /// <summary>Back to not ready with an empty table and no binders, for a full reload.</summary>
    public void Reset()
    {
        isReady = false;
        tableMissing = false;
        localisationDatabase.Clear();
        subtitleTracks.Clear();
        _subtitleTrack = null;
    }

    /// <summary>Loads the table: the splash's <see cref="InjectionData"/> when set, else the streaming asset.</summary>
    public IEnumerator LoadLocalisationValues()
    {
        var text = InjectionData as string;
        if (text is null)
        {
            var request = StreamingAssets.ReadTextAsync(TablePath);
            while (!request.isDone) yield return null;
            if (request.succeeded) text = request.text;
            else Log.Error($"Localisation table {TablePath} could not be read: {request.error}");
        }

        localisationDatabase.Clear();
        tableMissing = !FillTable(text);
        // an unusable table must not hold the game at the splash: it is ready, with every text at its default
        if (tableMissing) Log.Error("Localisation table has no rows; every text shows its default");
        isReady = true;
        // a settings record that loaded first keeps its language
        SetLanguage(LanguageNamed(GameManager.Instance?.SettingsSaveData.language) ?? GetInitialLanguage());
        Log.Info($"Initialised {GetType().Name}");
    }

    bool FillTable(string? text)
    {
        var rows = ParseRows(text, null, "Localisation table");
        if (rows is null) return false;
        string section = "";
        foreach (var row in rows)
        {
            if (row.key.Contains(SectionMarker, StringComparison.Ordinal))
            {
                section = row.key;
                continue;
            }
            var composed = (section + "_" + row.key).Replace("\r", "");
            if (!localisationDatabase.TryAdd(composed, row))
            {
                Log.Warning($"Localisation row {composed} appears twice; the first one is used");
                continue;
            }
            FillMissingLanguages(composed, row);
        }
        return localisationDatabase.Count > 0;
    }

    static void FillMissingLanguages(string composed, LocalizationItem row)
    {
        if (row.english.Length == 0) return;
        List<string>? missing = null;
        foreach (var language in Enum.GetValues<Languages>())
        {
            if (language == Languages.English || row.GetValue(language).Length > 0) continue;
            (missing ??= new()).Add(language.ToString().ToLowerInvariant());
            switch (language)
            {
                case Languages.Italian: row.italian = row.english; break;
                case Languages.Spanish: row.spanish = row.english; break;
                case Languages.German: row.german = row.english; break;
                case Languages.French: row.french = row.english; break;
                case Languages.Portuguese: row.portuguese = row.english; break;
            }
        }
        if (missing is not null) Log.Warning($"Localisation row {composed} has no {string.Join(", ", missing)} text; English is shown there");
    }

    /// <summary>The rows of a table text: the array itself, or the array under <paramref name="arrayKey"/>. Null (logged) when unusable.</summary>
    static List<LocalizationItem>? ParseRows(string? text, string? arrayKey, string what)
    {
        if (string.IsNullOrWhiteSpace(text))
        {
            Log.Error($"{what} is empty");
            return null;
        }
        try
        {
            using var doc = JsonDocument.Parse(text.TrimStart('\uFEFF'), new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            var array = doc.RootElement;
            if (arrayKey is not null && array.ValueKind == JsonValueKind.Object && array.TryGetProperty(arrayKey, out var inner)) array = inner;
            if (array.ValueKind != JsonValueKind.Array)
            {
                Log.Error($"{what} is not a list of rows");
                return null;
            }
            var rows = new List<LocalizationItem>();
            int index = -1;
            foreach (var element in array.EnumerateArray())
            {
                index++;
                if (element.ValueKind != JsonValueKind.Object) continue;
                WarnDuplicateFields(element, index, what);
                rows.Add(new LocalizationItem
                {
                    key = Text(element, "key"),
                    english = Text(element, "english"),
                    italian = Text(element, "italian"),
                    spanish = Text(element, "spanish"),
                    german = Text(element, "german"),
                    french = Text(element, "french"),
                    portuguese = Text(element, "portuguese"),
                });
            }
            return rows;
        }
        catch (JsonException e)
        {
            Log.Error($"{what} could not be parsed: {e.Message}");
            return null;
        }
    }

    /// <summary>A field given twice in one row: the reader takes the last one, which is worth a line.</summary>
    static void WarnDuplicateFields(JsonElement row, int index, string what)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var warned = new HashSet<string>(StringComparer.Ordinal);
        foreach (var field in row.EnumerateObject())
        {
            if (seen.Add(field.Name) || !warned.Add(field.Name)) continue;
            Log.Warning($"{what}: row {index} (key \"{Text(row, "key").Replace("\r", "")}\") gives \"{field.Name}\" more than once; the last one is used");
        }
    }

    static string Text(JsonElement row, string name) =>
        row.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() ?? "" : "";

    /// <summary>
    /// The older per-file loader: a table {"items": [rows]} under the streaming assets, kept by the file's
    /// name in the current language. The game reads the one table through <see cref="LoadLocalisationValues"/>.
    /// </summary>
    public void LoadLocalizedText(string fileName)
    {
        var text = StreamingAssets.ReadText(fileName);
        if (text is null)
        {
            Log.Dev("Cannot find file! " + fileName);
            return;
        }
        var rows = ParseRows(text, "items", fileName);
        if (rows is null) return;
        var data = new LocalizationData { items = rows.ToArray() };
        var table = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var item in data.items) table[item.key] = item.GetValue(currentLanguage);
        var name = fileName[(fileName.LastIndexOf('/') + 1)..];
        if (name.EndsWith(".json", StringComparison.Ordinal)) name = name[..^".json".Length];
        localizedText[name] = table;
        isReady = true;
    }

    /// <summary>The language whose name is exactly <paramref name="name"/>; null for any other text (numbers and lists too).</summary>
    static Languages? LanguageNamed(string? name)
    {
        foreach (var language in Enum.GetValues<Languages>())
            if (string.Equals(language.ToString(), name, StringComparison.Ordinal)) return language;
        return null;
    }

    /// <summary>Hooks up to the game manager, the orientation controller and the scene loader once they exist.</summary>
    IEnumerator DeferStart()
    {
        while (GameManager.Instance is null) yield return null;
        OrientationController.Instance?.OnOrientationChanged.AddListener(OnOrientationChanged);
        SceneController.Instance?.onSceneLoaded.AddListener(ApplyAllSubSettings);
        GameManager.Instance?.onSettingsSaveDataLoaded.AddListener(OnSettingsLoaded);
        OnOrientationChanged(OrientationController.CurrentOrientation);
    }

    void ApplyAllSubSettings()
    {
        for (int i = 0; i < subtitleTracks.Count; i++) ApplySubSettings(i);
    }

    void OnSettingsLoaded()
    {
        var language = GameManager.Instance?.SettingsSaveData.language;
        if (!string.IsNullOrEmpty(language))
        {
            if (LanguageNamed(language) is { } named) SetLanguage(named);
            else Log.Warning($"Settings language \"{language}\" is not one of {string.Join(", ", GetAvailableLanguages())}; keeping {currentLanguage}");
        }
        loaded = true;
        OnOrientationChanged(OrientationController.CurrentOrientation);
    }
}

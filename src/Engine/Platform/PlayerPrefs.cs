/*
 * Holds preferences as JSON values in a dictionary that is read from disk on first access and
 * written back whole after a change. Getters and setters go through Values, so the stored entries
 * are loaded before one is changed. Setters and deletions mark the store dirty and call Save,
 * which does nothing while the store is clean or not loaded. Reset drops the copy in memory
 * without saving, so the next access reads the file again.
 */
using System.Globalization;
using System.Text.Json;

namespace Mindpaw.Engine;

/// <summary>Small stored preferences in "prefs.json" under the data folder.</summary>
public static class PlayerPrefs
{
    static Dictionary<string, JsonElement>? _values;
    static bool _dirty;

    static string FilePath => Path.Combine(Application.persistentDataPath, "prefs.json");

    static Dictionary<string, JsonElement> Values
    {
        get
        {
            if (_values is not null) return _values;
            _values = new();
            try
            {
                if (File.Exists(FilePath))
                {
                    using var doc = JsonDocument.Parse(File.ReadAllText(FilePath));
                    // Clone is needed because the elements outlive the document, which is disposed
                    // at the end of this block. A repeated name keeps its last value.
                    foreach (var p in doc.RootElement.EnumerateObject()) _values[p.Name] = p.Value.Clone();
                }
            }
            catch (Exception e) when (e is JsonException or IOException or InvalidOperationException)
            {
                // A root that is not an object, such as [1], parses but makes EnumerateObject
                // throw, so it ends here too. The copy comes first because the next Save replaces
                // the file.
                var aside = FilePath + ".broken";
                Log.Error($"Preferences file {FilePath} is unreadable ({e.Message}); kept as {aside}, starting with defaults");
                try { File.Copy(FilePath, aside, true); } catch (IOException) { }
                _values = new();
            }
            return _values;
        }
    }

    public static bool HasKey(string key) => Values.ContainsKey(key);

    /// <summary>
    /// A number that is not a 32-bit integer, such as 2.5 or 3000000000, gives the default.
    /// </summary>
    public static int GetInt(string key, int defaultValue = 0) =>
        Values.TryGetValue(key, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i) ? i : defaultValue;

    public static float GetFloat(string key, float defaultValue = 0f) =>
        Values.TryGetValue(key, out var v) && v.ValueKind == JsonValueKind.Number ? v.GetSingle() : defaultValue;

    public static string GetString(string key, string defaultValue = "") =>
        Values.TryGetValue(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString()! : defaultValue;

    public static void SetInt(string key, int value) => Set(key, JsonSerializer.SerializeToElement(value));
    public static void SetFloat(string key, float value) => Set(key, JsonSerializer.SerializeToElement(value));
    public static void SetString(string key, string value) => Set(key, JsonSerializer.SerializeToElement(value));

    static void Set(string key, JsonElement v)
    {
        Values[key] = v;
        _dirty = true;
        Save();
    }

    public static void DeleteKey(string key)
    {
        if (Values.Remove(key)) { _dirty = true; Save(); }
    }

    public static void DeleteAll()
    {
        Values.Clear();
        _dirty = true;
        Save();
    }

    public static void Save()
    {
        if (!_dirty || _values is null) return;
        try
        {
            // Writing a temporary file and then moving it keeps the old preferences intact if the
            // write fails. The dirty flag clears only after the move, so a later Save tries again.
            var tmp = FilePath + ".tmp";
            File.WriteAllText(tmp, JsonSerializer.Serialize(_values, new JsonSerializerOptions { WriteIndented = true }));
            File.Move(tmp, FilePath, true);
            _dirty = false;
        }
        catch (IOException e) { Log.Error($"Preferences could not be saved: {e.Message}"); }
    }

    internal static void Reset() { _values = null; _dirty = false; }

}

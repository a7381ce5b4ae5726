namespace Ostrevane;

/// <summary>
/// A label bound to a table name and key. For now it keeps the shown text, its size and colour itself;
/// the on-screen label it feeds comes with the UI text component.
/// </summary>
public class LocalizedText : ScriptBehaviour
{
    /// <summary>The table name.</summary>
    public string file = "";
    public string key = "";
    /// <summary>The text shown.</summary>
    public string text = "";
    public int fontSize;
    public Color color = Color.white;

    /// <summary>Looks the text up again in the current language.</summary>
    public void Refresh()
    {
        var manager = LocalizationManager.Instance;
        if (manager is null) return;
        text = manager.GetLocalizedValue(file, key, key == "Skip" ? "Skip" : "DEFAULT");
    }
}

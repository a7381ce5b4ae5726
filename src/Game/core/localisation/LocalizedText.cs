namespace Ostrevane;

/// <summary>
/// A label bound to a table name and key. It shows the text in the current language, follows language
/// changes and hides its parent while it has nothing to show (an empty table name, or a subtitle with
/// subtitles switched off).
/// </summary>
public class LocalizedText : ScriptBehaviour
{
    /// <summary>The table name.</summary>
    public string file = "";
    public string key = "";
    [NonSerialized] public Text? uiText;
    /// <summary>A world-space label, used when the object has no UI text.</summary>
    [NonSerialized] public WorldText? tmpText;
    /// <summary>The object's name holds "subtitle": hidden while subtitles are off.</summary>
    [NonSerialized] public bool isSubtitleAsset;

    [NonSerialized] string _text = "";
    [NonSerialized] int _fontSize;
    [NonSerialized] Color _color = Color.white;
    // size and colour given before the label woke (a subtitle binder styles labels of hidden panels)
    [NonSerialized] bool _styled;

    public string File => file;
    public string Key => key;

    /// <summary>The text shown (kept here as well when the object has no label).</summary>
    public string text
    {
        get => uiText.Alive() ? uiText.text : tmpText.Alive() ? tmpText.text : _text;
        set
        {
            _text = value;
            if (uiText.Alive()) uiText.text = value;
            else if (tmpText.Alive()) tmpText.text = value;
        }
    }

    public int fontSize
    {
        get => _fontSize;
        set
        {
            _styled = true;
            _fontSize = value;
            if (uiText.Alive()) uiText.fontSize = value;
            else if (tmpText.Alive()) tmpText.fontSize = value;
        }
    }

    public Color color
    {
        get => _color;
        set
        {
            _styled = true;
            _color = value;
            if (uiText.Alive()) uiText.color = value;
            else if (tmpText.Alive()) tmpText.color = value;
        }
    }

    protected override void Awake()
    {
        uiText = GetComponent<Text>();
        if (!uiText) tmpText = GetComponent<WorldText>();
        if (_styled)
        {
            fontSize = _fontSize;
            color = _color;
        }
        else if (uiText.Alive()) (_fontSize, _color) = ((int)uiText.fontSize, uiText.color);
        else if (tmpText.Alive()) (_fontSize, _color) = ((int)tmpText.fontSize, tmpText.color);
        if (_text.Length > 0) text = _text;
    }

    protected override void Start() => StartRoutine(StartUp());

    IEnumerator StartUp()
    {
        isSubtitleAsset = name.ToLowerInvariant().Contains("subtitle");
        if (GameManager.Instance is { } gm && LocalizationManager.Instance is not { loaded: true })
            gm.onSettingsSaveDataLoaded.AddListener(DelayRefresh);
        while (LocalizationManager.Instance is null) yield return null;
        while (LocalizationManager.Instance is { isReady: false }) yield return null;
        Refresh();
        LocalizationManager.Instance?.onLanguageChanged.AddListener(Refresh);
    }

    /// <summary>Shows another table and key; nothing when both are the current ones.</summary>
    public void SetData(string inputFile, string inputKey)
    {
        if (inputFile == file && inputKey == key) return;
        file = inputFile;
        key = inputKey;
        if (gameObject) Refresh();
    }

    /// <summary>Looks the text up again in the current language, or hides the label's parent.</summary>
    public void Refresh()
    {
        var manager = LocalizationManager.Instance;
        if (manager is null)
        {
            SetParentShown(false);
            return;
        }
        if (key != "Skip")
        {
            if (GameManager.Instance is { } gm && !gm.SettingsSaveData.subtitles && isSubtitleAsset)
            {
                SetParentShown(false);
                return;
            }
            if (file.Length == 0)
            {
                text = "";
                SetParentShown(false);
                return;
            }
        }
        SetParentShown(true);
        text = manager.GetLocalizedValue(file, key, key == "Skip" ? "Skip" : "DEFAULT");
    }

    /// <summary>Refreshes once when the settings record arrives.</summary>
    public void DelayRefresh()
    {
        Refresh();
        GameManager.Instance?.onSettingsSaveDataLoaded.RemoveListener(DelayRefresh);
    }

    void SetParentShown(bool shown)
    {
        if (transform.parent is { } parent && parent.gameObject.activeSelf != shown) parent.gameObject.SetActive(shown);
    }
}

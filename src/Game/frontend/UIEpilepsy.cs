namespace Ostrevane;

/// <summary>The photosensitivity notice of the boot screens: four lines of the "Menu" table.</summary>
public class UIEpilepsy : ScriptBehaviour
{
    public Text? text;

    protected override void Start()
    {
        text ??= GetComponent<Text>();
        if (text is null) return;
        var lines = Enumerable.Range(1, 4).Select(n => LocalizationManager.Instance?.DefaultLocalizedValue("Menu", $"EpilepsyWarning{n}") ?? "DEFAULT");
        text.text = string.Join(Environment.NewLine, lines);
    }
}

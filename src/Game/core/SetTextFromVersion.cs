namespace Ostrevane;

/// <summary>Shows "VER " and the version on the plain and the rich-text label of its object.</summary>
public class SetTextFromVersion : ScriptBehaviour
{
    public const string ResourcePath = "VersionNumberData";

    protected override void Start()
    {
        var label = GetComponent<Text>();
        var richLabel = GetComponent<WorldText>();
        var version = Resources.Load<VersionNumberScriptableObject>(ResourcePath);
        if (version is null)
        {
            Log.Warning($"SetTextFromVersion: no \"{ResourcePath}\" resource; the version text stays as it is");
            return;
        }
        string text = "VER " + version.GetString();
        if (label is not null) label.text = text;
        if (richLabel is not null) richLabel.text = text;
    }
}

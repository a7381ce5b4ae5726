using Ostrevane.StandIns;

namespace Ostrevane;

/// <summary>Shows "VER " and the version on the labels of its object.</summary>
public class SetTextFromVersion : ScriptBehaviour
{
    public const string ResourcePath = "VersionNumberData";

    protected override void Start()
    {
        var plain = GetComponent<Text>();
        var rich = GetComponent<RichText>();
        var version = Resources.Load<VersionNumberScriptableObject>(ResourcePath);
        if (version is null)
        {
            Log.Warning($"SetTextFromVersion: no \"{ResourcePath}\" resource; the version text stays as it is");
            return;
        }
        string text = "VER " + version.GetString();
        if (plain is not null) plain.text = text;
        if (rich is not null) rich.text = text;
    }
}

/*
 * Holds a version as three numbers and two free texts and joins them with dots, the long form
 * starting from the short one.
 */
namespace Ostrevane;

/// <summary>The version record (resource "VersionNumberData").</summary>
public class VersionNumberScriptableObject : DataAsset
{
    public int major;
    public int minor;
    public int build;
    public string rcVersion = "";
    public string date = "";

    public int Major => major;
    public int Minor => minor;
    public int Build => build;
    public string Date => date;

    public void SetMajor(int value) => major = value;
    public void SetMinor(int value) => minor = value;
    public void SetBuild(int value) => build = value;

    /// <summary>"major.minor.build.rcVersion.date"; an empty text field drops out with its dot.</summary>
    public string GetString()
    {
        var parts = new List<string> { GetStringSimpified() };
        // Texts are trimmed, so 1, 2, 3 with " rc1 " and a blank date give "1.2.3.rc1".
        foreach (var field in new[] { rcVersion, date })
            if (!string.IsNullOrWhiteSpace(field)) parts.Add(field.Trim());
        return string.Join(".", parts);
    }

    /// <summary>
    /// The invariant culture keeps the text independent of the system's regional settings.
    /// </summary>
    public string GetStringSimpified() => string.Format(CultureInfo.InvariantCulture, "{0}.{1}.{2}", major, minor, build);
}

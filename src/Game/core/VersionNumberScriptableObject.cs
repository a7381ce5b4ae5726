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

    public string GetString() => string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}.{1}.{2}.{3}.{4}", major, minor, build, rcVersion, date);

    public string GetStringSimpified() => string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}.{1}.{2}", major, minor, build);
}

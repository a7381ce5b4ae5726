namespace Ostrevane.UI;

/// <summary>Opens external links; the addresses come from the one "LinkSettings" resource.</summary>
public static class URLHelper
{
    const string LinksPath = "LinkSettings";
    static LinkSettings? _links;

    static URLHelper() => EngineSystems.OnReset(nameof(URLHelper), () => _links = null);

    /// <summary>The link settings; the code's addresses when the resource is missing.</summary>
    public static LinkSettings Links
    {
        get
        {
            if (_links is not null) return _links;
            _links = Resources.Load<LinkSettings>(LinksPath);
            if (_links is null)
            {
                Log.Warning($"URLHelper: no \"{LinksPath}\" resource; links open the built-in addresses");
                _links = DataAsset.Create<LinkSettings>();
            }
            return _links;
        }
    }

    public static void OpenUrl(string url) => Application.OpenURL(url);
}

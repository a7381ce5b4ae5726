namespace Ostrevane;

/// <summary>
/// Keys and addresses of the outside services ("ServiceSettings" resource). Empty on this build: nothing is sent
/// anywhere. Secrets are never written to a log or a file.
/// </summary>
public class ServiceSettings : DataAsset
{
    const string ResourcePath = "ServiceSettings";
    static ServiceSettings? _current;

    static ServiceSettings() => EngineSystems.OnReset(nameof(ServiceSettings), () => _current = null);

    /// <summary>The attribution service's developer key.</summary>
    public string attributionDevKey = "";
    /// <summary>The store's application identifier passed with it.</summary>
    public string storeAppId = "";
    /// <summary>The store page the rating prompt opens.</summary>
    public string storeAddress = "";

    /// <summary>The loaded settings, or empty ones when the resource is missing.</summary>
    public static ServiceSettings Current => _current ??= Resources.Load<ServiceSettings>(ResourcePath) ?? Create<ServiceSettings>();

    public override string ToString() => nameof(ServiceSettings);
}

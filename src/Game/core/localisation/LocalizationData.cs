namespace Ostrevane;

/// <summary>A per-file text table: {"items": [rows]}.</summary>
[Serializable]
public class LocalizationData
{
    public LocalizationItem[] items = [];
}

namespace Corvella.Collectable;

/// <summary>Data asset of one collectable item.</summary>
public class Collectable : DataAsset
{
    /// <summary>Identity in the find list and name key in "Collectables"; its first run of digits is the group number.</summary>
    public string collectableName = "";
    /// <summary>Resource path of the model shown in the viewer.</summary>
    public string prefabResourcePath = "";
    /// <summary>Description key in "Collectables".</summary>
    public string description = "";
    public int act, level;
    /// <summary>Orbit limits in degrees (x the turn, y the tilt); both zero: no limits.</summary>
    public Vector2 limitsMin, limitsMax;
    public string collectableImageResourcePath = "";
    public Rect spriteRect;
    public Vector2 spritePivot;
    public bool isUnlocked;

    /// <summary>The group number: the first run of digits of the name; null when the name has none.</summary>
    public static int? GroupNumber(string name)
    {
        var m = System.Text.RegularExpressions.Regex.Match(name, "[0-9]+");
        return m.Success && int.TryParse(m.Value, NumberStyles.None, CultureInfo.InvariantCulture, out int n) ? n : null;
    }
}

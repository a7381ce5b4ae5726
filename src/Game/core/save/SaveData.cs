namespace Ostrevane.SaveSystem;

/// <summary>Base of the records stored in the save files.</summary>
[Serializable]
public class SaveData
{
    public int SaveDataVersion = 1;
    /// <summary>Local time of the last save, invariant general form; set by every save.</summary>
    public string? TimeStamp;
}

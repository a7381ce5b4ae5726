namespace Ostrevane.Utility;

/// <summary>Wipes the save files (and quits) from a scene binding.</summary>
public class FTUResetSaveDataBehaviour : ScriptBehaviour
{
    public void ResetData()
    {
        if (GameManager.Instance?.saveService is { } service) service.ResetData();
        else Log.Warning("FTUResetSaveDataBehaviour: nobody is signed in; there are no save files to wipe");
    }
}

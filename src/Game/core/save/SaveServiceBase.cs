namespace Ostrevane.SaveSystem;

/// <summary>Keeps save records in files (or nowhere, on platforms without storage). All calls come from the main thread.</summary>
public abstract class SaveServiceBase
{
    public const string SaveSystemTag = "SAVE SYSTEM";
    public const string ResetTag = "SAVE SYSTEM RESET";

    /// <summary>Raised when a load or save begins.</summary>
    public EngineEvent onSaveLoadRequested;
    /// <summary>Raised when a load or save has ended, successfully or not.</summary>
    public EngineEvent onSaveLoadCompleted;

    protected SaveServiceBase()
    {
        onSaveLoadRequested = new EngineEvent();
        onSaveLoadCompleted = new EngineEvent();
    }

    public static SaveServiceBase GetSaveServiceForPlatform() => new SaveService();

    /// <summary>Writes the record and returns once the file is written.</summary>
    public abstract void SaveData<T>(string file, T dataToSave) where T : SaveData;

    public abstract IEnumerator SaveDataAsync<T>(string file, T dataToSave) where T : SaveData;

    public abstract IEnumerator LoadDataAsync<T>(string file, Action<T?> onDataLoaded, T? defaultValue) where T : SaveData, new();

    public abstract IEnumerator ResetSaveData(Action? onSaveDataReset);

    /// <summary>Saves now, or with <paramref name="async"/> as a routine under "SAVE SYSTEM" that returns at once.</summary>
    public void SaveData<T>(string file, T dataToSave, bool async) where T : SaveData
    {
        if (async) Routines.Run(SaveDataAsync(file, dataToSave), SaveSystemTag);
        else SaveData(file, dataToSave);
    }

    /// <summary>Starts a load under "SAVE SYSTEM"; the record arrives later through <paramref name="onDataLoaded"/>.</summary>
    public void LoadData<T>(string file, Action<T?> onDataLoaded, T? defaultValue) where T : SaveData, new() =>
        Routines.Run(LoadDataAsync(file, onDataLoaded, defaultValue), SaveSystemTag);

    /// <summary>Deletes the save files, then quits. A request while a reset runs is dropped.</summary>
    public void ResetData()
    {
        ResetRequested = true;
        Routines.RunSingleton(ResetSaveData(() => Application.Quit()), ResetTag, SingletonBehavior.Abort);
    }

    /// <summary>Set once a reset of the save files was asked for: from then on no record is written back.</summary>
    public bool ResetRequested { get; private set; }
}

namespace Ostrevane.SaveSystem;

/// <summary>The service for platforms without writable storage: nothing is kept, loads hand back the caller's default.</summary>
public class TVOSSaveService : SaveServiceBase
{
    public override void SaveData<T>(string file, T dataToSave) { }

    public override IEnumerator SaveDataAsync<T>(string file, T dataToSave)
    {
        yield return null;
    }

    public override IEnumerator LoadDataAsync<T>(string file, Action<T?> onDataLoaded, T? defaultValue) where T : class
    {
        yield return null;
        onDataLoaded?.Invoke(defaultValue);
    }

    public override IEnumerator ResetSaveData(Action? onSaveDataReset)
    {
        yield return null;
        onSaveDataReset?.Invoke();
    }
}

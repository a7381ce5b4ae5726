/*
 * Both save paths go through Prepare, which stamps and serialises the record on the calling
 * thread, then pass the bytes to SaveFileWriter; one blocks on the write, the other yields until
 * it is done. Loading reads in a worker, but parses and calls back from the routine. What a load
 * hands back depends on the file: a missing one is created from the default, an empty one gives
 * null, an unreadable one is moved aside and replaced by a new record. The first instance built
 * stays registered until an engine reset clears it.
 */
using System.Text;
using System.Text.Json;

namespace Ostrevane.SaveSystem;

/// <summary>
/// Keeps each record as "{file}.dat" in the folder "SAVES" of the persistent data path, as ASCII JSON
/// (indented in development builds). Reads and writes run on workers that a routine polls once per frame.
/// </summary>
public class SaveService : SaveServiceBase
{
    const int BufferSize = 4096;
    /// <summary>Files above this are not read: no record comes near it.</summary>
    internal const long MaxFileBytes = 16L * 1024 * 1024;
    internal const string BrokenSuffix = ".broken-";

    static SaveService? _instance;

    static SaveService()
    {
        // Without this the old instance would stay registered after a reset, and the constructor
        // would not register its successor.
        EngineSystems.OnReset(nameof(SaveService), () => _instance = null);
    }

    /// <summary>The registered service: the first one made.</summary>
    public static SaveService? Get => _instance;

    /// <summary>The save folder.</summary>
    public string DirectoryPath { get; }

    public SaveService()
    {
        DirectoryPath = Path.Combine(Application.persistentDataPath, "SAVES");
        // Later instances work on the same folder but do not replace the registered one.
        if (_instance is null)
        {
            _instance = this;
            Log.Info("LOADED SAVE SYSTEM: " + Application.persistentDataPath);
        }
    }

    string FilePath(string file) => Path.Combine(DirectoryPath, file + ".dat");

    public override void SaveData<T>(string file, T dataToSave)
    {
        onSaveLoadRequested.Invoke();
        // When Prepare returns null the write is skipped, yet the completion event below is still
        // raised, so listeners see the request end.
        if (SplashScreenController.HAS_STORAGE_PERMISSIONS && Prepare(file, dataToSave) is { } bytes)
        {
            var write = SaveFileWriter.Write(FilePath(file), bytes);
            // Blocks the calling thread until the write has ended; only then does Error tell how
            // it went.
            write.Wait();
            if (write.Error is { } e) Log.Exception(e, $"Saving {file} failed; the file keeps its previous record");
        }
        onSaveLoadCompleted.Invoke();
    }

    public override IEnumerator SaveDataAsync<T>(string file, T dataToSave)
    {
        onSaveLoadRequested.Invoke();
        if (!SplashScreenController.HAS_STORAGE_PERMISSIONS)
        {
            onSaveLoadCompleted.Invoke();
            yield break;
        }
        // the bytes are taken now: later changes to the record belong to a later save
        if (Prepare(file, dataToSave) is { } bytes)
        {
            var write = SaveFileWriter.Write(FilePath(file), bytes);
            while (!write.IsDone) yield return null;
            if (write.Error is { } e) Log.Exception(e, $"Saving {file} failed; the file keeps its previous record");
        }
        onSaveLoadCompleted.Invoke();
    }

    /// <summary>Time stamp, JSON, ASCII bytes and the folder; null (logged) when any of it fails.</summary>
    byte[]? Prepare<T>(string file, T dataToSave) where T : SaveData
    {
        if (dataToSave is null)
        {
            Log.Error($"Saving {file}: there is no record to save");
            return null;
        }
        try
        {
            // The stamp goes into the caller's own object, and before serialising, so the JSON
            // carries it too.
            dataToSave.TimeStamp = DateTime.Now.ToString(CultureInfo.InvariantCulture);
            var bytes = SaveJson.ToAsciiBytes(dataToSave, Application.isDevelopmentBuild);
            Directory.CreateDirectory(DirectoryPath);
            return bytes;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Log.Exception(e, $"Saving {file} failed");
            return null;
        }
    }

    public override IEnumerator LoadDataAsync<T>(string file, Action<T?> onDataLoaded, T? defaultValue) where T : class
    {
        // Even outcomes that need no file work reach the callback at least one step after the
        // routine starts.
        yield return null;
        onSaveLoadRequested.Invoke();
        if (!SplashScreenController.HAS_STORAGE_PERMISSIONS)
        {
            onSaveLoadCompleted.Invoke();
            onDataLoaded?.Invoke(defaultValue);
            yield break;
        }

        var path = FilePath(file);
        if (!File.Exists(path))
        {
            var record = defaultValue ?? new T();
            // SaveData raises its own request and completion events, so listeners get a second
            // pair nested inside this load's pair. The callback gets the record even if that save
            // fails.
            SaveData(file, record);
            onSaveLoadCompleted.Invoke();
            onDataLoaded?.Invoke(record);
            yield break;
        }

        var read = Task.Run(() => ReadAscii(path));
        BackgroundWork.Track(read);
        while (!read.IsCompleted) yield return null;

        T? loaded;
        // Success is checked first because Result would rethrow a failed read here;
        // GetBaseException unwraps the task's AggregateException to the real cause.
        if (!read.IsCompletedSuccessfully)
            loaded = Unreadable<T>(file, path, read.Exception?.GetBaseException().Message ?? "the read was cancelled");
        else if (string.IsNullOrWhiteSpace(read.Result))
        {
            Log.Warning($"Save file {file}.dat is empty; no record loaded");
            // An empty file stays where it is, and the callback gets null rather than
            // defaultValue.
            loaded = null;
        }
        else
        {
            try { loaded = SaveJson.FromJson<T>(read.Result); }
            catch (JsonException e) { loaded = Unreadable<T>(file, path, e.Message); }
        }
        onSaveLoadCompleted.Invoke();
        onDataLoaded?.Invoke(loaded);
    }

    /// <summary>
    /// A file that can't be read is moved aside before the caller gets a fresh record, so the next save
    /// can't write over what may still be the player's progress.
    /// </summary>
    static T Unreadable<T>(string file, string path, string reason) where T : new()
    {
        var aside = KeepAside(path);
        Log.Error(aside is null
            ? $"Save file {file}.dat could not be read ({reason}) and could not be kept aside; using defaults"
            : $"Save file {file}.dat could not be read ({reason}); kept it as {Path.GetFileName(aside)} and using defaults");
        return new T();
    }

    /// <summary>
    /// Returns the new path, or null when the move fails. The new name no longer ends in ".dat", so
    /// FilePath can't lead a load to it, but ResetSaveData deletes it with the rest.
    /// </summary>
    static string? KeepAside(string path)
    {
        var stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var aside = path + BrokenSuffix + stamp;
        // Two files set aside within one second would share a stamp, so the second gets "-1", the
        // third "-2".
        for (int n = 1; File.Exists(aside); n++) aside = $"{path}{BrokenSuffix}{stamp}-{n}";
        try
        {
            File.Move(path, aside);
            return aside;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Save file {Path.GetFileName(path)} could not be moved aside: {e.Message}");
            return null;
        }
    }

    static string ReadAscii(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read | FileShare.Delete, BufferSize, FileOptions.SequentialScan);
        // Exactly 16,777,216 bytes still passes; one more is refused before anything is read, and
        // the load then treats the file as unreadable.
        if (stream.Length > MaxFileBytes) throw new InvalidDataException($"it holds {stream.Length} bytes, more than a save file may ({MaxFileBytes})");
        var text = new StringBuilder();
        var buffer = new byte[BufferSize];
        int n;
        while ((n = stream.Read(buffer, 0, buffer.Length)) > 0)
        {
            text.Append(Encoding.ASCII.GetString(buffer, 0, n));
            // ASCII decoding gives one character per byte, so the text length counts bytes read
            // and no character is split between buffers. This catches a file that grows after the
            // first check.
            if (text.Length > MaxFileBytes) throw new InvalidDataException($"it grew past the {MaxFileBytes} bytes a save file may hold");
        }
        return text.ToString();
    }

    public override IEnumerator ResetSaveData(Action? onSaveDataReset)
    {
        var folder = DirectoryPath;
        // Takes every file directly in the folder, not subfolders. The first failure, a missing
        // folder included, ends the loop and leaves the remaining files; it is logged below and
        // the callback still runs.
        var delete = BackgroundWork.Track(Task.Run(() =>
        {
            foreach (var f in Directory.GetFiles(folder)) File.Delete(f);
        }));
        yield return null;
        while (!delete.IsCompleted) yield return null;
        if (!delete.IsCompletedSuccessfully)
            Log.Warning($"Reset of the save data: {delete.Exception?.GetBaseException().Message ?? "cancelled"}");
        onSaveDataReset?.Invoke();
    }
}

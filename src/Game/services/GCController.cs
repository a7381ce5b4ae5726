/// <summary>
/// Frees memory when the system reports that it is low (unused assets, then a full collection), and makes the full
/// collections the loading screens force between scenes.
/// </summary>
public class GCController : ScriptBehaviour
{
    /// <summary>Makes the persistent "GC Controller" object (a load-time hook, before the first scene).</summary>
    public static void InitializeGCController()
    {
        var go = new GameObject("GC Controller");
        DontDestroyOnLoad(go);
        go.AddComponent<GCController>();
    }

    /// <summary>False skips the full collections forced between scenes (headless test runs, where they only cost time); true again after an engine reset.</summary>
    public static bool ForcedCollections = true;

    static GCController()
    {
        EngineSystems.OnReset(nameof(GCController), () => ForcedCollections = true);
    }

    /// <summary>A blocking full collection, as forced between scenes; <paramref name="compacting"/> compacts the heap as well.</summary>
    public static void Collect(bool compacting = false)
    {
        if (!ForcedCollections) return;
        if (compacting) GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        else GC.Collect();
    }

    protected override void Start() => Application.lowMemory += OnLowMemory;

    protected override void OnDestroy() => Application.lowMemory -= OnLowMemory;

    void OnLowMemory()
    {
        int mb = SystemInfo.systemMemorySize;
        Log.Warning(string.Format(CultureInfo.InvariantCulture, "LOW MEMORY WARNING RECEIVED with size: {0}", mb));
        Resources.UnloadUnusedAssets();
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: false);
        Log.Info(string.Format(CultureInfo.InvariantCulture, "GC PURGE :: LOW MEMORY WARNING RECEIVED with size: {0}", mb));
    }
}

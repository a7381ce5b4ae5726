/// <summary>Frees memory when the system reports that it is low: unused assets, then a full collection.</summary>
public class GCController : ScriptBehaviour
{
    /// <summary>Makes the persistent "GC Controller" object (a load-time hook, before the first scene).</summary>
    public static void InitializeGCController()
    {
        var go = new GameObject("GC Controller");
        DontDestroyOnLoad(go);
        go.AddComponent<GCController>();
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

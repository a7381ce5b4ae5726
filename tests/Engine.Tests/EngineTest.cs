/*
 * Gives engine tests a fresh engine and a script that logs its lifecycle. xUnit builds a new
 * instance of the test class for each test case, so the constructor and Dispose bracket every one.
 * The engine settings and the Calls list are static, so tests built on this class must not run at
 * the same time.
 */
using Mindpaw.Engine;

namespace Engine.Tests;

/// <summary>Resets the engine around each test, with the fixture content and a temporary data folder.</summary>
public abstract class EngineTest : IDisposable
{
    protected readonly string DataDir;

    protected EngineTest()
    {
        Log.WriteToConsole = false;
        Content.Root = Path.Combine(AppContext.BaseDirectory, "Fixtures", "content");
        Content.Strict = true;
        DataDir = Path.Combine(Path.GetTempPath(), "mindpaw-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDir);
        EngineRuntime.Reset();
        // Set after Reset, so this folder is the one in force when the test body starts.
        Application.persistentDataPath = DataDir;
        Calls.Clear();
    }

    /// <summary>Callback names written by <see cref="Recorder"/> scripts, in order.</summary>
    public static readonly List<string> Calls = new();

    /// <summary>
    /// Sixty frames make one second, so a wait of 0.5 s is 30 frames.
    /// </summary>
    protected static void Frame(int n = 1) => EngineRuntime.StepFrames(n, 1f / 60f);

    public virtual void Dispose()
    {
        Content.Strict = false;
        // A file still held open leaves the folder behind instead of failing the test.
        try { Directory.Delete(DataDir, true); } catch (IOException) { }
        GC.SuppressFinalize(this);
    }
}

/// <summary>Writes each lifecycle callback as "name:Callback".</summary>
public class Recorder : ScriptBehaviour
{
    public string label = "";
    public Action<Recorder>? onUpdate;
    string L => label.Length > 0 ? label : name;
    protected override void Awake() => EngineTest.Calls.Add($"{L}:Awake");
    protected override void OnEnable() => EngineTest.Calls.Add($"{L}:OnEnable");
    protected override void Start() => EngineTest.Calls.Add($"{L}:Start");
    /// <summary>
    /// The call is logged before the hook runs, so anything the hook logs comes after it.
    /// </summary>
    protected override void Update() { EngineTest.Calls.Add($"{L}:Update"); onUpdate?.Invoke(this); }
    protected override void OnDisable() => EngineTest.Calls.Add($"{L}:OnDisable");
    protected override void OnDestroy() => EngineTest.Calls.Add($"{L}:OnDestroy");
}

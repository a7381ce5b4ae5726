using Mindpaw.Engine;
using Xunit;

namespace Engine.Tests;

/// <summary>Records its callbacks and throws in the one named by <see cref="ThrowIn"/>.</summary>
public class Thrower : ScriptBehaviour
{
    public static string? ThrowIn;

    void Call(string callback)
    {
        EngineTest.Calls.Add(callback);
        if (ThrowIn == callback) throw new InvalidOperationException("thrown in " + callback);
    }

    protected override void Awake() => Call("Awake");
    protected override void OnEnable() => Call("OnEnable");
    protected override void Start() => Call("Start");
    protected override void Update() => Call("Update");
    protected override void OnDisable() => Call("OnDisable");
    protected override void OnDestroy() => Call("OnDestroy");
}

public class LifecycleFaultTests : EngineTest
{
    readonly List<string> _errors = new();

    public LifecycleFaultTests()
    {
        Thrower.ThrowIn = null;
        Log.LineLogged += OnLine;
    }

    void OnLine(LogLevel level, string line)
    {
        if (level == LogLevel.Error) _errors.Add(line);
    }

    public override void Dispose()
    {
        Log.LineLogged -= OnLine;
        Thrower.ThrowIn = null;
        base.Dispose();
    }

    // how the object ends: "object" destroys the game object, "component" only the script
    [Theory]
    [InlineData("Awake", "object", "Thrower.Awake on cat")]
    [InlineData("OnEnable", "object", "Thrower.OnEnable on cat")]
    [InlineData("Start", "object", "Thrower.Start on cat")]
    [InlineData("Update", "object", "Thrower.Update on cat")]
    [InlineData("OnDisable", "object", "Thrower.OnDisable on cat")]
    [InlineData("OnDestroy", "object", "Thrower.OnDestroy on cat")]
    [InlineData("OnDisable", "component", "Thrower.OnDisable")]
    [InlineData("OnDestroy", "component", "Thrower.OnDestroy")]
    public void AThrowingCallbackIsOneNamedFaultAndTheLifecycleGoesOn(string callback, string end, string where)
    {
        Thrower.ThrowIn = callback;
        var go = new GameObject("cat");
        var script = go.AddComponent<Thrower>();
        var sibling = new GameObject("dog", typeof(Recorder));
        sibling.transform.SetParent(go.transform, false);
        Frame(2);
        EngineObject.Destroy(end == "object" ? go : script);
        Frame();

        // destroying waits for the end of the frame, so the frame of the call still updates
        Assert.Equal(["Awake", "OnEnable", "Start", "Update", "Update", "Update", "OnDisable", "OnDestroy"], Calls.Where(c => !c.StartsWith("dog:")));
        // one fault per throw (Update throws in each of its three frames), each logged with where it happened
        int throws = callback == "Update" ? 3 : 1;
        Assert.Equal(throws, EngineRuntime.Faults.Count);
        Assert.All(EngineRuntime.Faults, f => Assert.Equal("thrown in " + callback, f.Message));
        var lines = _errors.Where(l => l.Contains("thrown in")).ToList();
        Assert.Equal(throws, lines.Count);
        Assert.All(lines, l => Assert.StartsWith(where + ": ", l));
        Assert.False(script.Alive());
        Assert.Equal(end == "object", !go);
        // the child's callbacks ran in full, before and after the fault
        Assert.Equal(end == "object" ? ["dog:Awake", "dog:OnEnable", "dog:Start", "dog:Update", "dog:Update", "dog:Update", "dog:OnDisable", "dog:OnDestroy"]
            : ["dog:Awake", "dog:OnEnable", "dog:Start", "dog:Update", "dog:Update", "dog:Update"], Calls.Where(c => c.StartsWith("dog:")));
    }
}

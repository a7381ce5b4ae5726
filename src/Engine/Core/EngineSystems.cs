namespace Mindpaw.Engine;

/// <summary>Points in the frame where engine areas (input, physics, animation, UI, audio, drawing) do their work.</summary>
public enum FrameStage
{
    /// <summary>Before anything else: input is read here.</summary>
    BeginFrame,
    /// <summary>After each fixed step's FixedUpdate and fixed routines: physics moves bodies and reports contacts.</summary>
    FixedStep,
    /// <summary>After Update, the update routines and async continuations: animators and directors evaluate.</summary>
    PreLateUpdate,
    /// <summary>After LateUpdate: UI layout and events, audio, particles.</summary>
    PostLateUpdate,
    /// <summary>The window draws (headless: nothing).</summary>
    Render,
    /// <summary>After destroyed objects are gone.</summary>
    EndOfFrame,
}

/// <summary>The engine areas' hooks into the frame and into <see cref="EngineRuntime.Reset"/>.</summary>
public static class EngineSystems
{
    sealed record Hook(FrameStage Stage, int Order, string Name, Action Run);
    static readonly List<Hook> _hooks = new();
    static readonly List<(string name, Action reset)> _resets = new();
    static readonly Hook[][] _byStage = new Hook[(int)FrameStage.EndOfFrame + 1][];
    static bool _dirty = true;

    /// <summary>Runs <paramref name="run"/> at the stage each frame; lower order first. A name registers once.</summary>
    public static void Register(FrameStage stage, int order, string name, Action run)
    {
        _hooks.RemoveAll(h => h.Name == name);
        _hooks.Add(new Hook(stage, order, name, run));
        _dirty = true;
    }

    public static void Unregister(string name)
    {
        _hooks.RemoveAll(h => h.Name == name);
        _dirty = true;
    }

    /// <summary>Clears an area's state when the engine resets (between tests).</summary>
    public static void OnReset(string name, Action reset)
    {
        _resets.RemoveAll(r => r.name == name);
        _resets.Add((name, reset));
    }

    internal static void Run(FrameStage stage)
    {
        if (_dirty)
        {
            for (int s = 0; s < _byStage.Length; s++) _byStage[s] = InOrder((FrameStage)s);
            _dirty = false;
        }
        foreach (var h in _byStage[(int)stage])
        {
            try { h.Run(); }
            catch (Exception e) { World.Fault(e, $"engine system {h.Name}"); }
        }
    }

    /// <summary>The stage's hooks by order, registration order among equals (plain loops: this runs in the first frame).</summary>
    static Hook[] InOrder(FrameStage stage)
    {
        int n = 0;
        foreach (var h in _hooks) if (h.Stage == stage) n++;
        var hooks = new Hook[n];
        n = 0;
        foreach (var h in _hooks)
        {
            if (h.Stage != stage) continue;
            int i = n++;
            for (; i > 0 && hooks[i - 1].Order > h.Order; i--) hooks[i] = hooks[i - 1];
            hooks[i] = h;
        }
        return hooks;
    }

    internal static void ResetAll()
    {
        foreach (var (name, reset) in _resets.ToArray())
        {
            try { reset(); }
            catch (Exception e) { Log.Exception(e, $"reset of {name}"); }
        }
    }
}

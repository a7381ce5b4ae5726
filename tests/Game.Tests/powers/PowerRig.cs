using Corvella.PowerSystems;
using Mindpaw.Engine;
using Ostrevane;

namespace Game.Tests;

/// <summary>A small power network built in code on the patrol fixture's managers, with power taps and rewinds.</summary>
public sealed class PowerRig
{
    public readonly PatrolFixture F = new(new Vector3(0, 0, -5));
    readonly List<GameObject> _pending = new();

    /// <summary>A node whose links are set before it wakes; nodes wake together at <see cref="Start"/>.</summary>
    public T Node<T>(string name, params PowerComponent[] outputs) where T : PowerComponent
    {
        var go = new GameObject(name);
        go.SetActive(false);
        var node = go.AddComponent<T>();
        node.outputComponents.AddRange(outputs);
        _pending.Add(go);
        return node;
    }

    public PowerGenerator Generator(string name, bool on, params PowerComponent[] outputs)
    {
        var g = Node<PowerGenerator>(name, outputs);
        g.initialActivationState = on;
        return g;
    }

    public PowerComponent Gate(string name, bool and, params PowerComponent[] outputs)
    {
        var n = Node<PowerEndComponent>(name, outputs);
        n.requiredAllInputsPowered = and;
        return n;
    }

    public PowerRig Start(bool reverse = false)
    {
        foreach (var go in reverse ? Enumerable.Reverse(_pending) : _pending) go.SetActive(true);
        _pending.Clear();
        EngineRuntime.StepFrames(4, GameTest.Dt);
        return this;
    }

    /// <summary>A power tap: a card-less group, the tap's action, then the world turn.</summary>
    public void Tap(Action action)
    {
        F.Core.Rewind.AddNullCardToStack(false);
        action();
        RewindStack.rewindAvailable = false;
        F.Core.Game.EndTurn(false);
        if (!EngineRuntime.StepUntil(() => RewindStack.rewindAvailable && F.Core.Rewind.RefusalReason() is null, 20f, GameTest.Dt))
            throw new TimeoutException($"the world turn did not end: {F.Core.Rewind.RefusalReason()}");
    }

    /// <summary>A real power tap on a tappable object; waits for the turn it spends.</summary>
    public void TapObject(WSIObject target)
    {
        target.Trigger();
        if (!EngineRuntime.StepUntil(() => RewindStack.rewindAvailable && F.Core.Rewind.RefusalReason() is null, 20f, GameTest.Dt))
            throw new TimeoutException($"the world turn did not end: {F.Core.Rewind.RefusalReason()}");
    }

    public void Rewind()
    {
        F.Rewind();
        EngineRuntime.StepFrames(4, GameTest.Dt);
    }

    public static string Lit(params PowerComponent[] nodes) =>
        string.Concat(nodes.Select(n => n.HasPwerAndActivated ? '1' : '0'));
}

/*
 * Checks how events call their listeners: the order of persistent and runtime ones, changes made
 * during a dispatch, removal, arguments and exceptions. Listeners leave their trace in counters or
 * string lists, which are compared after Invoke.
 */
using Mindpaw.Engine;
using Xunit;

namespace Engine.Tests;

public class EventTests : EngineTest
{
    /// <summary>
    /// The tests register Hit and Add by name as strings, so renaming either method means changing
    /// those strings as well.
    /// </summary>
    public class Listener : ScriptBehaviour
    {
        [NonSerialized] public int hits;
        public void Hit() => hits++;
        public void Add(int n) => hits += n;
    }

    [Fact]
    public void PersistentThenRuntimeInOrderAndDeadListenersSkipped()
    {
        var order = new List<string>();
        var go = new GameObject("l");
        var a = go.AddComponent<Listener>();
        var dead = new GameObject("d").AddComponent<Listener>();
        var ev = new EngineEvent();
        ev.AddPersistentListener(a, "Hit");
        ev.AddPersistentListener(dead, "Hit");
        ev.AddListener(() => order.Add("r1"));
        ev.AddListener(dead.Hit);
        // Reads a.hits at call time: "r2:1" can only appear if the persistent Hit ran before this
        // runtime listener.
        ev.AddListener(() => order.Add($"r2:{a.hits}"));
        EngineObject.DestroyImmediate(dead.gameObject);
        ev.Invoke();
        Assert.Equal(["r1", "r2:1"], order);
        Assert.Equal(0, dead.hits);
    }

    [Fact]
    public void RemovalDuringDispatchStopsLaterListenersOnlyWhenRemoved()
    {
        var ev = new EngineEvent();
        var calls = new List<string>();
        // Declared before first because that lambda captures the variable; it is read only at
        // Invoke, when it has been assigned.
        Action? second = null;
        Action first = () => { calls.Add("1"); ev.RemoveListener(second!); ev.AddListener(() => calls.Add("late")); };
        second = () => calls.Add("2");
        ev.AddListener(first);
        ev.AddListener(second);
        ev.Invoke();
        // A removal counts at once, so "2" never runs, while a listener added during the dispatch
        // waits for the next Invoke.
        Assert.Equal(["1"], calls);
        calls.Clear();
        ev.RemoveListener(first);
        ev.Invoke();
        Assert.Equal(["late"], calls);
    }

    [Fact]
    public void RemoveAllKeepsPersistentAndArgumentEventsPassValues()
    {
        var a = new GameObject("l").AddComponent<Listener>();
        var ev = new EngineEvent<int>();
        // With dynamic set, Add receives the value given to Invoke, so hits becomes 5.
        ev.AddPersistentListener(a, "Add", dynamic: true);
        int seen = 0;
        ev.AddListener(v => seen = v);
        ev.RemoveAllListeners();
        ev.Invoke(5);
        Assert.Equal(5, a.hits);
        Assert.Equal(0, seen);
        Assert.Equal(1, ev.GetPersistentEventCount());
    }

    [Fact]
    public void ThrowingListenerIsLoggedAndOthersStillRun()
    {
        var ev = new EngineEvent();
        int after = 0;
        ev.AddListener(() => throw new InvalidOperationException("bad listener"));
        ev.AddListener(() => after++);
        ev.Invoke();
        Assert.Equal(1, after);
        Assert.Contains(EngineRuntime.Faults, e => e.Message == "bad listener");
    }
}

/*
 * Pins the order and timing of script callbacks, activation, destruction, scene loads and engine
 * hooks by driving the engine one frame at a time. A typical test builds objects with Make, adds
 * Recorder scripts that append "name:Callback" to the shared Calls list, advances with Frame and
 * compares the whole list in order. Calls is cleared in mid-test where just the later callbacks
 * matter, so an assertion after that covers only what ran since. Tests about elapsed time or hook
 * stages step EngineRuntime directly, to choose the length of the step.
 */
using Mindpaw.Engine;
using Xunit;

namespace Engine.Tests;

public class LifecycleTests : EngineTest
{
    /// <summary>
    /// Deactivates before the caller can add components, so scripts added to an inactive object
    /// have not woken yet. Parenting passes false, which keeps the local pose instead of the world
    /// pose.
    /// </summary>
    static GameObject Make(string name, Transform? parent = null, bool active = true)
    {
        var go = new GameObject(name);
        if (!active) go.SetActive(false);
        if (parent is not null) go.transform.SetParent(parent, false);
        return go;
    }

    [Fact]
    public void AwakeAndEnableRunAtAddStartBeforeFirstUpdate()
    {
        var go = Make("a");
        go.AddComponent<Recorder>();
        // Both callbacks run inside AddComponent, before any frame; Start waits for the frame and
        // comes just ahead of the first Update.
        Assert.Equal(["a:Awake", "a:OnEnable"], Calls);
        Frame();
        Assert.Equal(["a:Awake", "a:OnEnable", "a:Start", "a:Update"], Calls);
    }

    [Fact]
    public void InactiveObjectWakesOnlyWhenActivated()
    {
        var go = Make("a", active: false);
        var r = go.AddComponent<Recorder>();
        // A whole frame passes to show that an inactive object gets no callback even then;
        // activation afterwards runs Awake and OnEnable within the SetActive call.
        Frame();
        Assert.Empty(Calls);
        go.SetActive(true);
        Assert.Equal(["a:Awake", "a:OnEnable"], Calls);
        Assert.True(r.isActiveAndEnabled);
    }

    [Fact]
    public void DisabledComponentAwakesButDoesNotEnableOrStart()
    {
        // The object starts inactive so that enabled can be cleared before Awake. On an active
        // object AddComponent would already have run OnEnable.
        var go = Make("a", active: false);
        var r = go.AddComponent<Recorder>();
        r.enabled = false;
        go.SetActive(true);
        Frame();
        Assert.Equal(["a:Awake"], Calls);
        // Start was held back, not lost: enabling runs OnEnable, and the next frame runs Start
        // before Update.
        r.enabled = true;
        Frame();
        Assert.Equal(["a:Awake", "a:OnEnable", "a:Start", "a:Update"], Calls);
    }

    [Fact]
    public void DeactivatingParentDisablesWholeSubtreeAndReactivationDoesNotReawake()
    {
        var root = Make("root");
        // This middle object has no script, so callbacks on its child show that the state passes
        // down through a level without any.
        var child = Make("child", root.transform);
        var grand = Make("grand", child.transform);
        root.AddComponent<Recorder>();
        grand.AddComponent<Recorder>();
        Frame();
        Calls.Clear();
        root.SetActive(false);
        Assert.Equal(["root:OnDisable", "grand:OnDisable"], Calls);
        // activeInHierarchy depends on the ancestors while activeSelf keeps the object's own flag,
        // which is what lets the subtree come back when the root does.
        Assert.False(grand.activeInHierarchy);
        Assert.True(grand.activeSelf);
        Calls.Clear();
        root.SetActive(true);
        Frame();
        // Awake and Start belong to the first activation, so just OnEnable repeats, parent before
        // descendant.
        Assert.Equal(["root:OnEnable", "grand:OnEnable", "root:Update", "grand:Update"], Calls);
    }

    [Fact]
    public void DestroyOfDeepChildIsDeferredToEndOfFrame()
    {
        var root = Make("root");
        var child = Make("child", root.transform);
        var grand = Make("grand", child.transform);
        grand.AddComponent<Recorder>();
        Frame();
        Calls.Clear();
        EngineObject.Destroy(child);
        // Destroy only schedules the removal: the subtree stays alive and active, and so gets one
        // more Update in the coming frame before OnDisable and OnDestroy.
        Assert.True(child);
        Assert.True(grand.activeInHierarchy);
        Frame();
        Assert.Equal(["grand:Update", "grand:OnDisable", "grand:OnDestroy"], Calls);
        Assert.False(child);
        Assert.False(grand.IsAlive);
        Assert.Equal("grand", grand.name); // fields stay readable
        Assert.Equal(0, root.transform.childCount);
    }

    [Fact]
    public void DelayedDestroyWaitsScaledSeconds()
    {
        var go = Make("a");
        EngineObject.Destroy(go, 0.5f);
        // 0.4 s is short of the 0.5 s delay; the next 0.2 s brings the total to 0.6 s and passes
        // it.
        EngineRuntime.StepSeconds(0.4f);
        Assert.True(go);
        EngineRuntime.StepSeconds(0.2f);
        Assert.False(go);
    }

    [Fact]
    public void ComponentAddedDuringUpdateStartsNextFrame()
    {
        var a = Make("a");
        var r = a.AddComponent<Recorder>();
        bool added = false;
        r.onUpdate = _ =>
        {
            // onUpdate runs again in the second frame, so without this flag a second "b" would
            // appear and spoil the expected list.
            if (added) return;
            added = true;
            var b = Make("b");
            b.AddComponent<Recorder>();
        };
        Frame();
        // b wakes inside a's Update but gets neither Start nor Update in that frame, although the
        // frame is still running.
        Assert.Equal(["a:Awake", "a:OnEnable", "a:Start", "a:Update", "b:Awake", "b:OnEnable"], Calls);
        Calls.Clear();
        Frame();
        // Pending Starts run before the Updates of the frame, so b:Start comes ahead of a:Update.
        Assert.Equal(["b:Start", "a:Update", "b:Update"], Calls);
    }

    [Fact]
    public void ComponentDisabledBeforeItsTurnIsNotUpdated()
    {
        var a = Make("a").AddComponent<Recorder>();
        var b = Make("b").AddComponent<Recorder>();
        Frame();
        // a was added first and updates first, so b is disabled while its own turn in the same
        // frame is still to come.
        a.onUpdate = _ => b.enabled = false;
        Calls.Clear();
        Frame();
        Assert.Equal(["a:Update", "b:OnDisable"], Calls);
    }

    [Fact]
    public void DestroyedObjectComparesEqualToNull()
    {
        var go = Make("a");
        var r = go.AddComponent<Recorder>();
        EngineObject.DestroyImmediate(go);
        Assert.False(go.IsAlive);
        // The variable still refers to an object; the engine's comparison reports a destroyed one
        // as null. OrNull must go further and give a real null reference, since Assert.Null looks
        // at the reference itself.
        Assert.True(r == null);
        Assert.False(r!);
        Assert.Null(r.OrNull());
        Assert.True(go == null);
    }

    [Fact]
    public void ReparentKeepsWorldPoseOrLocalPose()
    {
        var p = Make("p");
        p.transform.position = new(10, 0, 0);
        // A yaw of 90 turns the parent's forward axis to world +X, so one unit along local Z is
        // one unit along world X: local (0, 0, 1) is world (11, 0, 0).
        p.transform.rotation = Quat.Euler(0, 90, 0);
        var c = Make("c");
        c.transform.position = new(11, 0, 0);
        c.transform.SetParent(p.transform, true);
        Assert.True(Vec.Approximately(new(11, 0, 0), c.transform.position));
        Assert.True(Vec.Approximately(new(0, 0, 1), c.transform.localPosition));
        var d = Make("d");
        d.transform.localPosition = new(0, 0, 1);
        // Here the local pose is kept and the world position follows: 10 from the parent plus 1
        // along its turned forward axis gives 11.
        d.transform.SetParent(p.transform, false);
        Assert.True(Vec.Approximately(new(11, 0, 0), d.transform.position));
        Assert.Equal(1, d.transform.GetSiblingIndex());
        d.transform.SetAsFirstSibling();
        Assert.Same(d.transform, p.transform.GetChild(0));
    }

    [Fact]
    public void FindByTypeRespectsInactiveFlag()
    {
        var a = Make("a");
        a.AddComponent<Recorder>();
        var b = Make("b", active: false);
        b.AddComponent<Recorder>();
        Assert.Single(EngineObject.FindObjectsByType<Recorder>());
        Assert.Equal(2, EngineObject.FindObjectsByType<Recorder>(FindObjectsInactive.Include).Length);
        // The search covers the object itself as well as its children, and skips b's own script
        // because b is inactive unless true is passed.
        Assert.Null(b.GetComponentInChildren<Recorder>());
        Assert.NotNull(b.GetComponentInChildren<Recorder>(true));
    }

    [Fact]
    public void InstantiateRemapsInternalReferencesAndKeepsExternalOnes()
    {
        var outside = Make("outside");
        var tpl = Make("tpl");
        var child = Make("child", tpl.transform);
        var holder = tpl.AddComponent<RefHolder>();
        // One reference points inside the copied hierarchy and the other outside it: the copy must
        // point to its own child for the first and share the second.
        holder.target = child.transform;
        holder.other = outside;
        holder.items = [1, 2];
        var copy = EngineObject.Instantiate(tpl, new System.Numerics.Vector3(5, 0, 0), Quat.Identity);
        var ch = copy.GetComponent<RefHolder>()!;
        Assert.Equal("tpl(Clone)", copy.name);
        Assert.Same(copy.transform.GetChild(0), ch.target);
        Assert.Same(outside, ch.other);
        // The list is duplicated, so changing the copy's items leaves the template's alone.
        Assert.NotSame(holder.items, ch.items);
        Assert.Equal(5f, copy.transform.position.X);
        Assert.True(ch.awoke);
    }

    public class RefHolder : ScriptBehaviour
    {
        public Transform? target;
        public GameObject? other;
        public List<int> items = new();
        [NonSerialized] public bool awoke;
        protected override void Awake() => awoke = true;
    }

    [Fact]
    public void DontDestroyOnLoadSurvivesSingleLoads()
    {
        var keep = Make("keep");
        EngineObject.DontDestroyOnLoad(keep);
        var drop = Make("drop");
        EngineRuntime.LoadSceneNow("Empty");
        // The marked object outlives the load and now belongs to a scene of its own name, while
        // the unmarked one goes with the old scene.
        Assert.True(keep);
        Assert.False(drop);
        Assert.Equal("DontDestroyOnLoad", keep.scene.name);
    }
    // an area's hooks run by their order at their stage, registration order among equals; registering a name again
    // moves it
    [Fact]
    public void Engine_hooks_run_by_order_and_a_name_registered_again_moves()
    {
        var ran = new List<string>();
        string[] names = ["late", "first", "tie", "fixed"];
        // Registrations are static and outlast the test, so the finally block removes each name
        // even when an assertion fails.
        try
        {
            EngineSystems.Register(FrameStage.PostLateUpdate, 5, "late", () => ran.Add("late"));
            EngineSystems.Register(FrameStage.PostLateUpdate, -3, "first", () => ran.Add("first"));
            EngineSystems.Register(FrameStage.PostLateUpdate, 5, "tie", () => ran.Add("tie"));
            EngineSystems.Register(FrameStage.FixedStep, 0, "fixed", () => ran.Add("fixed"));
            // A step of one fixed interval reaches both stages, so "fixed" runs ahead of the late
            // hooks; "late" and "tie" share order 5 and keep their registration order.
            EngineRuntime.Step(Time.fixedDeltaTime);
            Assert.Equal(["fixed", "first", "late", "tie"], ran);
            ran.Clear();
            EngineSystems.Register(FrameStage.PostLateUpdate, 9, "first", () => ran.Add("first"));
            // A zero-length step runs no fixed step, so "fixed" is absent. "first" shows up once,
            // at order 9, so its entry at -3 was replaced.
            EngineRuntime.Step(0f);
            Assert.Equal(["late", "tie", "first"], ran);
        }
        finally
        {
            foreach (var n in names) EngineSystems.Unregister(n);
        }
    }
}

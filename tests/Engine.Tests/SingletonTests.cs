/*
 * Checks how Singleton finds, keeps and lets go of a component. Instance searches the scenes when
 * nothing is held and then keeps what it found, while Set, SetIfNone and Forget change the held
 * object directly and Holds asks about it without searching. The tests build Solo components with
 * Make, alter what is active, enabled or alive, and compare the held object with what
 * FindFirstObjectByType returns. The held object is shared through the generic type, not through
 * an instance.
 */
using Mindpaw.Engine;
using Xunit;

namespace Engine.Tests;

public class Solo : ScriptBehaviour
{
    public string label = "";
    public Action<Solo>? onDestroy;
    protected override void OnDestroy() => onDestroy?.Invoke(this);
}

public class SingletonTests : EngineTest
{
    static Solo Make(string label, bool active = true, Transform? parent = null)
    {
        // The object is switched off before the component is added, so a Solo made with active
        // false has never been active. The label is set last and is still empty while AddComponent
        // runs.
        var go = new GameObject(label);
        if (!active) go.SetActive(false);
        if (parent is not null) go.transform.SetParent(parent, false);
        var s = go.AddComponent<Solo>();
        s.label = label;
        return s;
    }

    [Theory]
    [InlineData("added")]
    [InlineData("object switched on")]
    [InlineData("behaviour enabled")]
    [InlineData("cloned")]
    public void AMissIsRememberedOnlyUntilOneCanBeFound(string how)
    {
        Solo? hidden = how switch
        {
            "object switched on" => Make("hidden", active: false),
            "behaviour enabled" => Make("off"),
            _ => null,
        };
        if (how == "behaviour enabled") hidden!.enabled = false;
        // The template is inactive, so the misses below hold even though a Solo exists, and its
        // clone starts inactive as well until it is switched on.
        var template = how == "cloned" ? Make("template", active: false) : null;
        Assert.Null(Singleton<Solo>.Instance);
        // Each way of making a Solo available must clear the remembered miss; otherwise Instance
        // would go on answering null after the switch below.
        Assert.Null(Singleton<Solo>.Instance); // asked again while nothing changed
        Frame();
        Assert.Null(Singleton<Solo>.Instance);

        Solo? expected = null;
        switch (how)
        {
            case "added": expected = Make("late"); break;
            case "object switched on": hidden!.gameObject.SetActive(true); expected = hidden; break;
            case "behaviour enabled": hidden!.enabled = true; expected = hidden; break;
            case "cloned":
                var copy = EngineObject.Instantiate(template!.gameObject);
                copy.SetActive(true);
                expected = copy.GetComponent<Solo>();
                break;
        }
        Assert.Same(expected, Singleton<Solo>.Instance);
    }

    [Fact]
    public void AMissAmongActiveObjectsStillFindsAnInactiveOne()
    {
        var hidden = Make("hidden", active: false);
        Assert.Null(Singleton<Solo>.Instance);
        // The miss just remembered covers active objects only, so it must not answer a search that
        // includes inactive ones.
        Assert.Same(hidden, Singleton<Solo>.Find(FindObjectsInactive.Include));
    }

    [Fact]
    public void NoneIsNullAndTheFirstFoundIsKept()
    {
        Assert.Null(Singleton<Solo>.Instance);
        Assert.Null(Singleton<Solo>.Find(FindObjectsInactive.Include));
        var a = Make("a");
        Make("b");
        Assert.Same(a, Singleton<Solo>.Instance);
        // kept: a later object earlier in the scene order does not take over
        var root = new GameObject("root");
        // Moving root to the front makes its child c the first match in scene order, ahead of a,
        // so a fresh search and the kept object now give different answers.
        root.transform.SetSiblingIndex(0);
        Make("c", parent: root.transform);
        Assert.Equal("c", EngineObject.FindFirstObjectByType<Solo>()?.label);
        Assert.Same(a, Singleton<Solo>.Instance);
    }

    [Fact]
    public void SetReplacesAndSetIfNoneKeepsTheFirst()
    {
        var a = Make("a");
        var b = Make("b");
        Singleton<Solo>.Set(b);
        Assert.Same(b, Singleton<Solo>.Instance);
        Singleton<Solo>.SetIfNone(a);
        Assert.Same(b, Singleton<Solo>.Instance);
        EngineObject.Destroy(b.gameObject);
        Frame();
        // With b destroyed the place counts as empty, so the same call that did nothing above now
        // takes effect.
        Singleton<Solo>.SetIfNone(a);
        Assert.True(Singleton<Solo>.Holds(a));
    }

    [Fact]
    public void LetGoAfterItsOwnOnDestroySoTheRestOfTheTreeNeverSeesIt()
    {
        var root = new GameObject("root");
        var kept = Make("kept", parent: root.transform);
        var later = Make("later", parent: root.transform);
        Singleton<Solo>.Set(kept);
        var seen = new List<string>();
        kept.onDestroy = s => seen.Add($"own holds={Singleton<Solo>.Holds(s)}");
        // Asking for Instance here starts a new search in the middle of the tree's destruction. It
        // must give "other", and neither kept nor later, although both come earlier in scene
        // order.
        later.onDestroy = _ => seen.Add($"later sees={Singleton<Solo>.Instance?.label ?? "none"}");
        var other = Make("other");
        EngineObject.Destroy(root);
        Frame();
        Assert.Equal(["own holds=True", "later sees=other"], seen);
        Assert.Same(other, Singleton<Solo>.Instance);
        EngineObject.Destroy(other);
        Frame();
        Assert.Null(Singleton<Solo>.Instance);
    }

    [Fact]
    public void DestroyingTheComponentAloneAndForgetLetGo()
    {
        var a = Make("a");
        Assert.Same(a, Singleton<Solo>.Instance);
        EngineObject.Destroy(a);
        Frame();
        Assert.False(Singleton<Solo>.Holds(a));
        var b = Make("b");
        Singleton<Solo>.Set(b);
        // Forgetting an object that is not the held one changes nothing, so a late call for a
        // cannot push out b.
        Singleton<Solo>.Forget(a);
        Assert.True(Singleton<Solo>.Holds(b));
        Singleton<Solo>.Forget(b);
        Assert.False(Singleton<Solo>.Holds(b));
        // Forget only empties the place; b is still active, so the next Instance finds it again.
        Assert.Same(b, Singleton<Solo>.Instance);
    }

    [Fact]
    public void EngineResetLetsGo()
    {
        var a = Make("a");
        Singleton<Solo>.Set(a);
        EngineRuntime.Reset();
        Assert.False(Singleton<Solo>.Holds(a));
        Assert.Null(Singleton<Solo>.Instance);
    }

    /// <summary>
    /// The second string holds two labels: the first match among active and enabled ones, then the
    /// first with inactive ones included. In "p p/a- p/b c" the plain search skips a and reaches b
    /// before the root c, while the wider one stops at a.
    /// </summary>
    public static TheoryData<string, string> FindCases => new()
    {
        // layout: objects made in order, "name" active, "name-" inactive, "name~" disabled, "p/name" child of p
        { "a b", "a a" },
        { "a- b", "b a" },
        { "a~ b", "b a" },
        { "p- p/a b", "b a" },
        { "p p/a- p/b c", "b a" },
        { "p p/a b", "a a" },
    };

    [Theory]
    [MemberData(nameof(FindCases))]
    public void FindWalksScenesRootsAndChildrenInOrderAndSkipsWhatIsOff(string layout, string expected)
    {
        var made = new Dictionary<string, GameObject>();
        foreach (var spec in layout.Split(' '))
        {
            var path = spec.TrimEnd('-', '~');
            var parts = path.Split('/');
            var go = new GameObject(parts[^1]);
            // A parent has to stand earlier in the layout than its children, or this lookup
            // throws.
            if (parts.Length > 1) go.transform.SetParent(made[parts[0]].transform, false);
            made[parts[^1]] = go;
            // The parent gets no Solo, so it can never be the match; it only passes its active
            // state down to its children.
            if (parts[^1] == "p") { if (spec.EndsWith('-')) go.SetActive(false); continue; }
            var s = go.AddComponent<Solo>();
            s.label = parts[^1];
            if (spec.EndsWith('~')) s.enabled = false;
            if (spec.EndsWith('-')) go.SetActive(false);
        }
        var want = expected.Split(' ');
        Assert.Equal(want[0], Singleton<Solo>.Instance?.label);
        Assert.Equal(want[0], EngineObject.FindFirstObjectByType<Solo>()?.label);
        Assert.Equal(want[1], EngineObject.FindFirstObjectByType<Solo>(FindObjectsInactive.Include)?.label);
    }

    [Fact]
    public void FindLooksInThePersistentSceneLast()
    {
        var kept = Make("kept");
        EngineObject.DontDestroyOnLoad(kept.gameObject);
        Assert.Same(kept, EngineObject.FindFirstObjectByType<Solo>());
        var here = Make("here");
        // The object made later wins because its scene is searched before the persistent one,
        // whatever the order of creation.
        Assert.Same(here, EngineObject.FindFirstObjectByType<Solo>());
    }

    [Fact]
    public void AliveIsFalseForNullAndDestroyed()
    {
        Solo? none = null;
        Assert.False(none.Alive());
        var a = Make("a");
        // no null-forgiving operator: the check tells the compiler
        if (a.Alive()) Assert.Equal("a", a.label);
        Solo? maybe = a;
        Assert.True(maybe.Alive() && maybe.label == "a");
        EngineObject.DestroyImmediate(a.gameObject);
        // The variable still refers to an object, so a plain null check would pass; Alive also
        // looks at whether it was destroyed, here without a frame in between.
        Assert.False(a.Alive());
    }
}

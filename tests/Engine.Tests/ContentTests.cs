/*
 * Checks the path from content files to live objects: scenes with their fields, references,
 * templates and grids, data assets, and what ContentWriter writes when it is read back. It also
 * covers the timing of scene loads and unloads, and how bad content is treated in strict and
 * lenient mode. Holder and Tuning are the component and asset that fixture files fill in, with
 * defaults that reveal which fields a file left out. Tests that write into the resource folder
 * delete their file afterwards, because other tests list that folder.
 */
using System.Numerics;
using Mindpaw.Engine;
using Xunit;

namespace Engine.Tests;

public enum HolderMode { First, Second }

public class Holder : ScriptBehaviour
{
    public GameObject? target;
    public Recorder? other;
    public int count;
    public float ratio;
    public HolderMode mode;
    public Color tint = Color.white;
    public AnimationCurve? curve;
    public List<string> names = new();
    /// <summary>
    /// The scene stores the call to Ping along with its argument, so invoking the event adds 7 to
    /// pinged.
    /// </summary>
    public EngineEvent onPing = new();
    /// <summary>
    /// Kept out of content, so it starts at 0 and changes only through Ping.
    /// </summary>
    [NonSerialized] public int pinged;
    public void Ping(int v) => pinged += v;
}

public class Tuning : DataAsset
{
    /// <summary>
    /// Assets/Tuning sets 2.5, so reading 1 means that the file's value was missing or rejected.
    /// </summary>
    public float speed = 1f;
    public string label = "";
    public List<Vector3> points = new();
    public Nested nested = new();
    public GameObject? crate;
    [Serialized] int _secret = 5;
    public int Secret => _secret;

    /// <summary>
    /// Assets/Tuning gives depth but not kept, so a nested object has to keep its own defaults for
    /// what the file omits.
    /// </summary>
    [Serializable]
    public class Nested { public int depth = 1; public string kept = "default"; }
}

public class ContentTests : EngineTest
{
    [Fact]
    public void SceneLoadedNoticeComesAfterWakeAndBeforeStart()
    {
        // The notice goes into the same list as the components' calls, so positions in Calls give
        // the order of events.
        SceneManager.sceneLoaded += (s, _) => Calls.Add($"loaded:{s.name}");
        EngineRuntime.LoadSceneNow("Small");
        int loaded = Calls.IndexOf("loaded:Small");
        Assert.True(loaded > Calls.IndexOf("kid:OnEnable"));
        Assert.True(loaded < Calls.IndexOf("root:Start"));
        // Off is inactive in the scene, so it is not woken by the load.
        Assert.DoesNotContain("off:Awake", Calls);
        Assert.Equal(1, SceneManager.GetActiveScene().buildIndex);
    }

    [Fact]
    public void SceneFieldsReferencesEventsTemplatesAndGrid()
    {
        EngineRuntime.LoadSceneNow("Small");
        var kid = GameObject.Find("Root/Kid")!;
        var h = kid.GetComponent<Holder>()!;
        Assert.Equal("Root", h.target!.name);
        // The field's type is a component, so the reference has to resolve to the Recorder on the
        // object and not to the object.
        Assert.Same(kid.GetComponent<Recorder>(), h.other);
        Assert.Equal((4, 0.5f, HolderMode.Second), (h.count, h.ratio, h.mode));
        Assert.Equal(0.5f, h.tint.a, 2);
        Assert.Equal(0.5f, h.curve!.Evaluate(0.5f), 3);
        Assert.Equal(["a", "b"], h.names);
        h.onPing.Invoke();
        Assert.Equal(7, h.pinged);
        Assert.Equal(new Vector3(1, 2, 3), GameObject.Find("Root")!.transform.position);

        var crate = GameObject.Find("Crate")!;
        Assert.Equal(9, crate.GetComponent<Holder>()!.count); // override, not a second component
        Assert.Single(crate.GetComponents<Holder>());
        Assert.NotNull(crate.transform.Find("Lid"));

        var level = GameObject.Find("Level")!;
        Assert.Equal(5, level.transform.childCount); // '.' and ' ' are empty
        // Single also fails if two cells share this position.
        var spawn = level.transform.Cast<Transform>().Single(t => t.position == new Vector3(1, 0, 0));
        Assert.StartsWith("Crate", spawn.name);
    }

    [Fact]
    public void HeldActivationStopsAtNinetyPercentUntilAllowed()
    {
        var op = SceneManager.LoadSceneAsync("Small", LoadSceneMode.Additive);
        // Set before a frame runs, so the load has no chance to activate first.
        op.allowSceneActivation = false;
        // WaitForRead takes file timing out of the test. The many frames show that the load stays
        // held and is not merely slow.
        for (int i = 0; i < 10; i++) { op.WaitForRead(); Frame(); }
        Assert.Equal(0.9f, op.progress, 3);
        Assert.False(op.isDone);
        Assert.False(SceneManager.GetSceneByName("Small").isLoaded);
        op.allowSceneActivation = true;
        Frame();
        Assert.True(op.isDone);
        Assert.True(SceneManager.GetSceneByName("Small").isLoaded);
    }

    [Fact]
    public void UnloadOfSceneNotLoadedGivesNoOperation()
    {
        Assert.Null(SceneManager.UnloadSceneAsync("Small"));
        EngineRuntime.LoadSceneNow("Small", LoadSceneMode.Additive);
        var seen = new List<string>();
        SceneManager.sceneUnloaded += s => seen.Add(s.name);
        // Small has build index 1, so this unloads by index the scene that was loaded by name.
        var op = SceneManager.UnloadSceneAsync(1);
        Assert.NotNull(op);
        Frame();
        Assert.True(op!.isDone);
        Assert.Equal(["Small"], seen);
        Assert.Contains("kid:OnDestroy", Calls);
    }

    [Fact]
    public void DataAssetLoadsOnceWithDefaultsForUnlistedFields()
    {
        var t = Resources.Load<Tuning>("Assets/Tuning")!;
        Assert.Same(t, Resources.Load<Tuning>("Assets/Tuning"));
        Assert.Equal(2.5f, t.speed);
        Assert.Equal(3, t.nested.depth);
        Assert.Equal("default", t.nested.kept);
        Assert.Equal(5, t.Secret);
        Assert.Equal(new Vector3(1, 2, 3), t.points[1]);
        // An asset's object reference leads to the template itself, not to an instance of it.
        Assert.True(t.crate!.isTemplate);
        Assert.Equal("Assets/Tuning", t.assetPath);
    }

    [Fact]
    public void LoadAllIsInOrdinalPathOrderAndFiltersByType()
    {
        // BadField and BadValue contain errors that throw in strict mode; lenient mode lets them
        // load and be listed.
        Content.Strict = false;
        var all = Resources.LoadAll<Tuning>("Assets");
        // Truncated and UnknownType lie in the same folder but yield no Tuning, so they are left
        // out.
        Assert.Equal(["BadField", "BadValue", "Tuning"], all.Select(a => a.name));
    }

    [Fact]
    public void WrittenAssetReadsBackEqual()
    {
        var t = Resources.Load<Tuning>("Assets/Tuning")!;
        // Changes the loaded instance and not its file, so finding this point again proves that
        // the writer used the live values.
        t.points.Add(new Vector3(-1, 0.25f, 9));
        var json = ContentWriter.WriteAsset(t);
        File.WriteAllText(Path.Combine(Content.ResourcesRoot, "Assets", "RoundTrip.json"), json);
        try
        {
            var back = Resources.Load<Tuning>("Assets/RoundTrip")!;
            Assert.Equal(t.points, back.points);
            Assert.Equal((t.speed, t.label, t.nested.depth, t.Secret), (back.speed, back.label, back.nested.depth, back.Secret));
            // The crate is written as a reference to its template, so both assets share one
            // object.
            Assert.Same(t.crate, back.crate);
        }
        finally { File.Delete(Path.Combine(Content.ResourcesRoot, "Assets", "RoundTrip.json")); }
    }

    [Fact]
    public void WrittenObjectTreeInstancesWithInternalReferences()
    {
        EngineRuntime.LoadSceneNow("Small");
        var root = GameObject.Find("Root")!;
        var json = ContentWriter.WriteObject(root);
        var path = Path.Combine(Content.ResourcesRoot, "Templates", "RootCopy.json");
        File.WriteAllText(path, json);
        try
        {
            var tpl = Resources.LoadTemplate("Templates/RootCopy")!;
            var inst = EngineObject.Instantiate(tpl);
            var h = inst.transform.Find("Kid")!.GetComponent<Holder>()!;
            // References within the written tree must lead into the new instance, not back to the
            // scene's Root it was written from.
            Assert.Same(inst, h.target);
            Assert.Same(inst.transform.Find("Kid")!.GetComponent<Recorder>(), h.other);
            Assert.False(inst.transform.Find("Off")!.gameObject.activeSelf);
            h.onPing.Invoke();
            Assert.Equal(7, h.pinged);
        }
        finally { File.Delete(path); }
    }

    public static TheoryData<string, string> BadAssets => new()
    {
        { "Assets/BadField", "has no field 'nope'" },
        { "Assets/BadValue", "expected a number" },
        { "Assets/Truncated", "not valid JSON" },
        { "Assets/UnknownType", "unknown type 'NoSuchAsset'" },
    };

    [Theory]
    [MemberData(nameof(BadAssets))]
    public void BadAssetsAreErrorsInStrictModeNamingFileAndPath(string path, string message)
    {
        var lines = new List<string>();
        Log.LineLogged += (_, m) => lines.Add(m);
        // A bad asset may end in either of two ways: a log line and null, or a ContentException. A
        // failed assertion is another exception type, so the catch below does not swallow it.
        try
        {
            var asset = Resources.Load<Tuning>(path);
            // truncated JSON never loads; in strict mode the others throw
            Assert.Null(asset);
            // The part after the slash is the file's name, for example BadField from
            // "Assets/BadField".
            Assert.Contains(lines, l => l.Contains(message) && l.Contains(path.Split('/')[1]));
        }
        catch (ContentException e)
        {
            Assert.Contains(message, e.Message);
            Assert.Contains(path.Split('/')[1] + ".json", e.Message);
            // "$." begins the JSON path to the faulty value.
            Assert.Contains("$.", e.Message);
        }
    }

    [Fact]
    public void LenientModeKeepsDefaultsAndLogsEachProblem()
    {
        Content.Strict = false;
        var lines = new List<string>();
        Log.LineLogged += (_, m) => lines.Add(m);
        var bf = Resources.Load<Tuning>("Assets/BadField")!;
        // The unknown field is passed over and speed keeps its default.
        Assert.Equal(1f, bf.speed);
        var bv = Resources.Load<Tuning>("Assets/BadValue")!;
        Assert.Equal(1f, bv.speed); // default kept
        Assert.Equal("ok", bv.label);
        Assert.Contains(lines, l => l.Contains("BadValue.json: $.speed"));
        EngineRuntime.LoadSceneNow("Scenes/MissingTemplate.scene.json");
        // The object is still created, under its own name, although its template is missing.
        Assert.NotNull(GameObject.Find("Ghost"));
        Assert.Equal(2, GameObject.Find("Fine")!.GetComponent<Holder>()!.count);
        Assert.Contains(lines, l => l.Contains("missing template 'Templates/DoesNotExist'"));
        Assert.Contains(lines, l => l.Contains("unknown type 'NoSuchComponent'"));
    }

    [Fact]
    public void MalformedSceneFailsToLoadAndTheGameKeepsRunning()
    {
        Content.Strict = false;
        EngineRuntime.LoadSceneNow("Small");
        var op = SceneManager.LoadSceneAsync("Broken");
        // The cap of five frames makes a load that never completes fail at isDone instead of
        // looping forever.
        for (int i = 0; i < 5 && !op.isDone; i++) { op.WaitForRead(); Frame(); }
        Assert.True(op.isDone);
        Assert.NotNull(op.error);
        Assert.Contains("Broken.scene.json", op.error);
        Assert.True(SceneManager.GetSceneByName("Small").isLoaded); // the single load did not unload the old scene
    }
}

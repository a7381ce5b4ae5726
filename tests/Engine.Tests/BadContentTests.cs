/*
 * Feeds the content reader small, well-formed files and then damages one value at a time to see
 * how the load copes. The constants hold the good JSON; Replace changes the value at a path, Write
 * stores the result under Content.Root and LoadAll reads the files again. In lenient mode the
 * damage must end as a log line with file and path while the rest loads. In strict mode it may
 * only surface as a ContentException. The Witness object in the scene shows that the rest
 * survived, so it is left undamaged.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Mindpaw.Engine;
using Xunit;

namespace Engine.Tests;

/// <summary>
/// The values are separate bits, so a list of names in the JSON can be combined into one value.
/// </summary>
[Flags]
public enum SampleFlags { None = 0, A = 1, B = 2 }

/// <summary>A component with a field of each kind content can hold.</summary>
public class Sampler : ScriptBehaviour
{
    /// <summary>
    /// The initial values matter: a field whose JSON value is refused keeps its initialiser. The
    /// scene therefore uses other values, such as 4 against 1 here, so that a loaded field can be
    /// told from a skipped one.
    /// </summary>
    public int whole = 1;
    /// <summary>
    /// As a byte it takes the scene's 200, while a fraction such as 2.5 must be refused.
    /// </summary>
    public byte small = 1;
    public float ratio = 1f;
    public bool flag = true;
    public string label = "kept";
    public HolderMode mode = HolderMode.First;
    public SampleFlags flags = SampleFlags.A;
    public Vector3 offset = Vector3.One;
    public Vector2Int cell = new(1, 1);
    public Quaternion turn = Quaternion.Identity;
    public Color tint = Color.white;
    public LayerMask mask = new(1);
    public AnimationCurve? curve;
    public List<int> numbers = new() { 1 };
    public float[] weights = [1f];
    public Dictionary<string, int> counts = new();
    public Tuning.Nested nested = new();
    public GameObject? target;
    public GameObject? prefab;
    public Tuning? tuning;
    public EngineEvent onPing = new();
    /// <summary>
    /// The scene binds onPing to this method by name with one integer argument, so name and
    /// signature must match that JSON. The body can stay empty, since only the binding is read.
    /// </summary>
    public void Ping(int v) { }
}

/// <summary>A data asset with the same kinds of fields.</summary>
public class SampleAsset : DataAsset
{
    /// <summary>
    /// These fields are filled from the Asset JSON, whose keys must match the names here.
    /// </summary>
    public int whole = 1;
    public float ratio = 1f;
    public HolderMode mode = HolderMode.First;
    public Vector3 offset = Vector3.One;
    public Color tint = Color.white;
    public LayerMask mask = new(1);
    public AnimationCurve? curve;
    public List<Vector3> points = new();
    public Dictionary<string, float> table = new();
    public Tuning.Nested nested = new();
    public GameObject? prefab;
}

/// <summary>
/// Content with values of the wrong JSON kind: every one is a logged error naming the file and the path of the
/// value, the rest of the file still loads, and no raw JSON exception leaves the reader.
/// </summary>
public class BadContentTests : EngineTest
{
    /// <summary>
    /// Paths are relative to Content.Root. They have to stay constants because Original uses them
    /// as switch patterns.
    /// </summary>
    const string SceneFile = "Scenes/Probe.scene.json";
    const string TemplateFile = "Resources/Templates/Piece.json";
    const string AssetFile = "Resources/Assets/Sample.json";
    const string TargetFile = "Resources/Assets/Target.json";
    const string GridBaseFile = "Resources/Assets/GridBase.json";

    /// <summary>
    /// The theory data and the sweep address values in here by position, so reordering entries
    /// breaks their paths. Object 0 carries a Sampler with values of many kinds, object 1 a
    /// template with overrides, and object 2 is the witness. The ids tie things together: target
    /// refers to child b and onPing to component s. The grid legend shows three ways to name
    /// templates: a string, a list and an object. The symbol w is used in the rows but defined only
    /// in the grid base.
    /// </summary>
    const string Scene = """
        { "objects": [
            { "id": "a", "name": "A", "tag": "Player", "layer": 3, "active": true, "position": [1, 2, 3], "rotation": [0, 90, 0], "scale": 2,
              "components": [ { "$type": "Sampler", "id": "s", "whole": 4, "small": 200, "ratio": 0.5, "flag": false, "label": "x", "mode": "Second",
                "flags": ["A", "B"], "offset": [1, 2, 3], "cell": [2, 3], "turn": [0, 45, 0], "tint": "#FF000080", "mask": ["Default", 4],
                "curve": { "keys": [[0, 0], [1, 1]], "postWrapMode": "Loop" }, "numbers": [1, 2], "weights": [0.5], "counts": { "k": 2 },
                "nested": { "depth": 2 }, "target": { "$ref": "b" }, "prefab": { "$asset": "Templates/Piece" }, "tuning": null,
                "onPing": [ { "target": { "$ref": "s", "$type": "Sampler" }, "method": "Ping", "arg": 3, "dynamic": false } ] } ],
              "children": [ { "id": "b", "name": "B", "position": { "x": 1 } } ] },
            { "name": "Placed", "template": "Templates/Piece", "overrides": { "Lid": { "active": false, "components": [ { "$type": "Sampler", "whole": 7 } ] } } },
            { "name": "Witness" }
          ],
          "grid": { "base": "Assets/GridBase", "origin": [0, 0, 0], "parent": "Level", "rows": ["#.w", "S#w"],
                    "legend": { "#": "Templates/Piece", ".": ["Templates/Piece"], "S": { "templates": ["Templates/Piece"], "id": "spawn", "name": "Spawn", "rotation": 90, "offset": [0, 0.5, 0] } } } }
        """;

    /// <summary>
    /// The child's name, Lid, is the key by which the scene's overrides reach it.
    /// </summary>
    const string Template = """
        { "name": "Piece", "layer": 1, "components": [ { "$type": "Sampler", "whole": 2, "tint": [1, 0, 0] } ],
          "children": [ { "name": "Lid", "position": [0, 1, 0], "components": [ { "$type": "Sampler" } ] } ] }
        """;

    /// <summary>
    /// Uses other notations than the scene for the same kinds of field: the enum as a number, the
    /// colour by channel, the mask as a hexadecimal string, the curve by name and the template as a
    /// plain path.
    /// </summary>
    const string Asset = """
        { "$type": "SampleAsset", "whole": 3, "ratio": 2, "mode": 1, "offset": [0, 1, 0], "tint": { "r": 1, "a": 0.5 }, "mask": "0x3",
          "curve": "linear", "points": [[0, 0, 1]], "table": { "t": 0.5 }, "nested": { "depth": 4, "kept": "k" }, "prefab": "Templates/Piece" }
        """;

    const string GridBase = """{ "cellSize": 1, "legend": { "w": { "templates": ["Templates/Piece"], "offset": [0, 1, 0] } } }""";

    const string Target = """{ "width": 64, "height": 32, "depth": 16, "filterMode": "Point" }""";

    readonly List<(LogLevel level, string line)> _lines = new();

    public BadContentTests()
    {
        // Order matters here: the folders must exist and Content.Root must be set before Write is
        // called, since Write builds its path from that root. The log handler is added after the
        // reset, so only lines from the test itself are gathered.
        var root = Path.Combine(DataDir, "content");
        Directory.CreateDirectory(Path.Combine(root, "Scenes"));
        Directory.CreateDirectory(Path.Combine(root, "Resources", "Templates"));
        Directory.CreateDirectory(Path.Combine(root, "Resources", "Assets"));
        Directory.CreateDirectory(Path.Combine(root, "Resources", "Input"));
        File.WriteAllText(Path.Combine(root, "Resources", "Input", "InputMapping.json"), """{ "actions": {} }""");
        File.WriteAllText(Path.Combine(root, "BuildSettings.json"), """{ "scenes": [] }""");
        Content.Root = root;
        Write(SceneFile, Scene);
        Write(TemplateFile, Template);
        Write(AssetFile, Asset);
        Write(TargetFile, Target);
        Write(GridBaseFile, GridBase);
        Content.Strict = false;
        EngineRuntime.Reset();
        Log.LineLogged += OnLine;
    }

    void OnLine(LogLevel level, string line)
    {
        if (level != LogLevel.Info) _lines.Add((level, line));
    }

    public override void Dispose()
    {
        // The log event is static, so a handler left behind would keep this instance gathering
        // lines from later tests.
        Log.LineLogged -= OnLine;
        base.Dispose();
    }

    static void Write(string file, string json) => File.WriteAllText(Path.Combine(Content.Root, file), json);

    static SceneOperation LoadProbe()
    {
        var op = SceneManager.LoadSceneAsync(SceneFile);
        // The load advances with the engine's steps, so each pass waits for the read and then
        // steps one frame. The limit of 20 turns a load that does not finish into a failed
        // assertion instead of a hang.
        for (int i = 0; i < 20 && !op.isDone; i++) { op.WaitForRead(); EngineRuntime.Step(1f / 60f); }
        Assert.True(op.isDone);
        return op;
    }

    /// <summary>Loads each of the files: the scene, the template it places, a data asset and a render texture.</summary>
    static void LoadAll()
    {
        // Results are dropped because callers only care whether this throws and what it logs;
        // those that need an asset ask for it again.
        LoadProbe();
        Resources.LoadTemplate("Templates/Piece");
        Resources.Load<SampleAsset>("Assets/Sample");
        Resources.Load<RenderTexture>("Assets/Target");
    }

    [Fact]
    public void WellFormedProbeFilesLoadWithoutAProblem()
    {
        // Strict mode turns a content error into an exception, so this proves the undamaged files
        // are correct. Without that, the other tests could not blame a failure on the value they
        // changed.
        Content.Strict = true;
        var op = LoadProbe();
        Assert.Null(op.error);
        var s = GameObject.Find("A")!.GetComponent<Sampler>()!;
        Assert.Equal((4, HolderMode.Second, SampleFlags.A | SampleFlags.B, 3), (s.whole, s.mode, s.flags, GameObject.Find("A")!.layer));
        // The child's position gives only x, so y and z must come out as 0.
        Assert.Equal(new Vector3(1, 0, 0), GameObject.Find("A/B")!.transform.localPosition);
        var asset = Resources.Load<SampleAsset>("Assets/Sample")!;
        Assert.Equal((3, HolderMode.Second, 0.5f), (asset.whole, asset.mode, asset.tint.a));
        Assert.NotNull(GameObject.Find("Witness"));
        Assert.Empty(_lines);
    }

    /// <summary>
    /// The second column is a path for Replace, the fourth the same path with the reader's leading
    /// "$.". Some rows add a member that the good file lacks, such as static or grid.cellSize,
    /// which works because Replace can add a last key. Not every row is a wrong JSON kind: 1e39 is
    /// a number but exceeds the float range. In "grid.legend..[0]" the second dot is itself the
    /// legend key.
    /// </summary>
    public static TheoryData<string, string, string, string> WrongKinds => new()
    {
        // file, JSON path of the value, the wrong value, the path the error names
        { SceneFile, "objects[0].layer", "2.5", "$.objects[0].layer" },
        { SceneFile, "objects[0].tag", "5", "$.objects[0].tag" },
        { SceneFile, "objects[0].name", "[]", "$.objects[0].name" },
        { SceneFile, "objects[0].id", "true", "$.objects[0].id" },
        { SceneFile, "objects[0].active", "\"no\"", "$.objects[0].active" },
        { SceneFile, "objects[0].static", "1", "$.objects[0].static" },
        { SceneFile, "objects[1].template", "7", "$.objects[1].template" },
        { SceneFile, "objects[1].overrides.Lid", "3", "$.objects[1].overrides.Lid" },
        { SceneFile, "objects[1].overrides.Lid.components", "{}", "$.objects[1].overrides.Lid.components" },
        { SceneFile, "objects[0].children[0]", "12", "$.objects[0].children[0]" },
        { SceneFile, "objects[0].children[0].position.x", "\"far\"", "$.objects[0].children[0].position.x" },
        { SceneFile, "objects[0].components[0].mode", "1.5", "$.objects[0].components[0].mode" },
        { SceneFile, "objects[0].components[0].ratio", "1e39", "$.objects[0].components[0].ratio" },
        { SceneFile, "objects[0].components[0].small", "2.5", "$.objects[0].components[0].small" },
        { SceneFile, "objects[0].components[0].mask", "0.5", "$.objects[0].components[0].mask" },
        { SceneFile, "objects[0].components[0].mask[1]", "40", "$.objects[0].components[0].mask[1]" },
        { SceneFile, "objects[0].components[0].offset[1]", "\"up\"", "$.objects[0].components[0].offset[1]" },
        { SceneFile, "objects[0].components[0].curve.keys", "5", "$.objects[0].components[0].curve.keys" },
        { SceneFile, "objects[0].components[0].curve.keys[0]", "\"start\"", "$.objects[0].components[0].curve.keys[0]" },
        { SceneFile, "objects[0].components[0].target.$ref", "5", "$.objects[0].components[0].target.$ref" },
        { SceneFile, "objects[0].components[0].prefab.$asset", "[]", "$.objects[0].components[0].prefab.$asset" },
        { SceneFile, "objects[0].components[0].nested.$type", "9", "$.objects[0].components[0].nested.$type" },
        { SceneFile, "objects[0].components[0].onPing[0].target.$type", "1", "$.objects[0].components[0].onPing[0].target.$type" },
        { SceneFile, "objects[0].components[0].onPing[0].method", "2", "$.objects[0].components[0].onPing[0].method" },
        { SceneFile, "grid.rows[0]", "5", "$.grid.rows[0]" },
        { SceneFile, "grid.cellSize", "\"big\"", "$.grid.cellSize" },
        { SceneFile, "grid.parent", "1", "$.grid.parent" },
        { SceneFile, "grid.legend", "[]", "$.grid.legend" },
        { SceneFile, "grid.legend.#", "5", "$.grid.legend.#" },
        { SceneFile, "grid.legend..[0]", "5", "$.grid.legend..[0]" },
        { SceneFile, "grid.legend.S.templates", "\"Templates/Piece\"", "$.grid.legend.S.templates" },
        { SceneFile, "grid.legend.S.templates[0]", "{}", "$.grid.legend.S.templates[0]" },
        { SceneFile, "grid.legend.S.id", "3", "$.grid.legend.S.id" },
        { TemplateFile, "layer", "1.25", "$.layer" },
        { TemplateFile, "children[0].components[0]", "\"Sampler\"", "$.children[0].components[0]" },
        { AssetFile, "$type", "4", "$.$type" },
        { AssetFile, "mode", "0.5", "$.mode" },
        { AssetFile, "tint.r", "\"red\"", "$.tint.r" },
        { AssetFile, "points[0][2]", "null", "$.points[0][2]" },
        { AssetFile, "table.t", "\"half\"", "$.table.t" },
        { TargetFile, "width", "\"wide\"", "$.width" },
    };

    [Theory]
    [MemberData(nameof(WrongKinds))]
    public void WrongKindedValueIsAnErrorNamingFileAndPathAndTheRestLoads(string file, string at, string value, string reported)
    {
        // Only this file is damaged; the constructor has written good versions of the others.
        Write(file, Replace(Original(file), at, JsonNode.Parse(value)));
        LoadAll();

        // For files below Resources only the remainder is looked for, as in
        // "Templates/Piece.json"; a scene keeps its whole relative path.
        string shortFile = file.StartsWith("Resources/", StringComparison.Ordinal) ? file["Resources/".Length..] : file;
        // The colon pins the exact path: without it, an error at "mask[1]" would also satisfy a
        // search for "mask".
        Assert.Contains(_lines, l => l.level == LogLevel.Error && l.line.Contains(shortFile) && l.line.Contains(reported + ":"));
        Assert.NotNull(GameObject.Find("Witness"));
        Assert.NotNull(Resources.LoadTemplate("Templates/Piece"));
        Assert.Empty(EngineRuntime.Faults);
        // The asset itself is exempt because damage to its $type can leave nothing to load.
        if (file != AssetFile) Assert.NotNull(Resources.Load<SampleAsset>("Assets/Sample"));
        Assert.NotNull(Resources.Load<RenderTexture>("Assets/Target"));
        if (file == TargetFile) return; // a render texture has no strict mode: its values are never more than logged

        // in strict mode the same value is a content error, never a raw JSON exception
        EngineRuntime.Reset();
        Content.Strict = true;
        var thrown = Record.Exception(LoadAll);
        // IsType accepts neither null nor another type, so a load that passes quietly fails here,
        // as does one that throws a JSON exception.
        var content = Assert.IsType<ContentException>(thrown);
        Assert.Contains(shortFile, content.Message);
        Assert.Contains(reported, content.Message);
    }

    [Fact]
    public void FieldsAroundAWrongKindedValueKeepTheirValuesAndItsDefault()
    {
        var json = Replace(Scene, "objects[0].components[0].mode", JsonNode.Parse("1.5"));
        json = Replace(json, "objects[0].layer", JsonNode.Parse("2.5"));
        Write(SceneFile, json);
        LoadProbe();
        var a = GameObject.Find("A")!;
        var s = a.GetComponent<Sampler>()!;
        // The refused value leaves the field at its initialiser, First, although the scene asked
        // for Second.
        Assert.Equal(HolderMode.First, s.mode);
        Assert.Equal(0, a.layer);
        Assert.Equal((4, "Player"), (s.whole, a.tag));
        // References are still resolved after errors elsewhere in the same object and component.
        Assert.Same(GameObject.Find("A/B"), s.target);
    }

    [Fact]
    public void ObjectEntryThatIsNotAnObjectIsSkippedAndItsSiblingsLoad()
    {
        // Entry 1 is the placed template, so Placed must be missing while its neighbours on both
        // sides load.
        Write(SceneFile, Replace(Scene, "objects[1]", JsonNode.Parse("[1, 2]")));
        var op = LoadProbe();
        Assert.Null(op.error);
        Assert.Null(GameObject.Find("Placed"));
        Assert.NotNull(GameObject.Find("A"));
        Assert.NotNull(GameObject.Find("Witness"));
    }

    [Fact]
    public void SceneThatIsNotAnObjectFailsItsLoadWithOneLineAndKeepsTheSceneThatWasThere()
    {
        const string json = "[]", message = "a scene file is a JSON object";
        // The copy has to be made and loaded while the probe scene is still good, because the bad
        // text is written over the original afterwards.
        File.Copy(Path.Combine(Content.Root, SceneFile), Path.Combine(Content.Root, "Scenes", "Good.scene.json"));
        var good = SceneManager.LoadSceneAsync("Scenes/Good.scene.json");
        for (int i = 0; i < 20 && !good.isDone; i++) { good.WaitForRead(); EngineRuntime.Step(1f / 60f); }
        Write(SceneFile, json);
        var op = LoadProbe();
        // The failure is reported on the operation instead of being thrown out of the step that
        // hit it.
        Assert.NotNull(op.error);
        Assert.Contains(SceneFile, op.error);
        Assert.Contains(message, op.error);
        Assert.Contains(_lines, l => l.level == LogLevel.Error && l.line.Contains(SceneFile) && l.line.Contains(message));
        // a single load that fails leaves the scene that was there
        Assert.True(SceneManager.GetSceneByName("Good").isLoaded);
        // This witness can only come from the Good scene, as the failed file holds no objects.
        Assert.NotNull(GameObject.Find("Witness"));
    }

    /// <summary>
    /// Every value of each file in turn, replaced by each JSON kind: the load never throws anything but a
    /// content error, the file still loads in the game's lenient mode, and every line it logs names the file.
    /// </summary>
    [Fact]
    public void EveryValueReplacedByEveryKindNeverTakesTheLoadDown()
    {
        // One sample of each JSON kind, with numbers and arrays chosen to be awkward: a fraction,
        // an empty array and one with a negative fraction.
        JsonNode?[] kinds = [JsonValue.Create(2.5), JsonValue.Create("x"), JsonValue.Create(true), new JsonArray(), new JsonObject(), new JsonArray(JsonValue.Create(-1.5)), null];
        // Findings are gathered instead of asserted at once, so one run can show which
        // combinations of path, kind and mode fail.
        var faults = new List<string>();
        foreach (var file in new[] { SceneFile, TemplateFile, AssetFile, TargetFile, GridBaseFile })
        {
            var original = Original(file);
            foreach (var at in Paths(JsonNode.Parse(original)!, ""))
            {
                // Replacing the object list or anything in entry 2 would remove or alter the
                // witness and raise false alarms below.
                if (file == SceneFile && (at == "objects" || at.StartsWith("objects[2]", StringComparison.Ordinal))) continue; // the witness stays whole
                bool retyped = file == AssetFile && at == "$type"; // another type name is another asset, or none
                foreach (var kind in kinds)
                {
                    string label = $"{file} {at} = {kind?.ToJsonString() ?? "null"}";
                    foreach (bool strict in new[] { false, true })
                    {
                        // Each case starts from a reset engine, and the gathered lines are cleared
                        // last, so that only what this load logs is judged.
                        EngineRuntime.Reset();
                        Content.Strict = strict;
                        // A JsonNode can have only one parent, so the shared sample is cloned for
                        // each insertion.
                        Write(file, Replace(original, at, kind?.DeepClone()));
                        _lines.Clear();
                        try
                        {
                            LoadAll();
                            if (!strict && GameObject.Find("Witness") is null) faults.Add($"{label}: the scene did not load");
                            // With a different type name, a missing asset or other log lines are
                            // legitimate, so the remaining checks are passed over.
                            if (retyped) continue;
                            if (!strict && file == AssetFile && Resources.Load<SampleAsset>("Assets/Sample") is null) faults.Add($"{label}: the asset did not load");
                            // Checked in both modes, since a bad value in a render texture is
                            // logged even in strict mode.
                            if (file == TargetFile && Resources.Load<RenderTexture>("Assets/Target") is null) faults.Add($"{label}: the render texture did not load");
                            // The text looked for is the file's extension followed directly by the
                            // start of the JSON path, so a line lacking either one counts as a
                            // fault.
                            foreach (var (_, line) in _lines)
                                if (!line.Contains(".json: $")) faults.Add($"{label}: a line without file and path: {line}");
                        }
                        catch (ContentException e) when (strict)
                        {
                            // Only strict mode gets here. In lenient mode the filter fails and the
                            // same exception falls to the general handler, which records it as a
                            // fault.
                            if (!e.Message.Contains(".json")) faults.Add($"{label}: {e.Message}");
                        }
                        catch (Exception e) { faults.Add($"{label} ({(strict ? "strict" : "lenient")}): {e.GetType().Name}: {e.Message}"); }
                        // Catches exceptions that the engine recorded as faults instead of letting
                        // them out of LoadAll.
                        if (EngineRuntime.Faults.Count > 0) faults.Add($"{label}: {EngineRuntime.Faults[0].Message}");
                    }
                }
            }
            // Restores the good text so that the next file is again the only damaged one.
            Write(file, original);
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults.Take(60)));
    }

    /// <summary>
    /// A name that matches none of the first four yields the grid base, so a new probe file needs
    /// its own arm here.
    /// </summary>
    static string Original(string file) => file switch
    {
        SceneFile => Scene, TemplateFile => Template, AssetFile => Asset, TargetFile => Target, _ => GridBase,
    };

    /// <summary>Paths of every value below the root, in the notation of <see cref="Replace"/>.</summary>
    static IEnumerable<string> Paths(JsonNode node, string at)
    {
        // Walks depth first and yields a parent before its children. The root itself is not
        // yielded, and null values are yielded but not entered.
        if (node is JsonObject o)
            foreach (var (k, v) in o.ToArray())
            {
                // The first key has no leading dot. A key "." below "grid.legend" gives
                // "grid.legend..", which Steps can read back. A longer key containing a dot or an
                // opening bracket could not be read back, so the probe files must avoid such keys.
                string p = at.Length == 0 ? k : $"{at}.{k}";
                yield return p;
                if (v is not null) foreach (var q in Paths(v, p)) yield return q;
            }
        else if (node is JsonArray a)
            for (int i = 0; i < a.Count; i++)
            {
                string p = $"{at}[{i}]";
                yield return p;
                if (a[i] is { } v) foreach (var q in Paths(v, p)) yield return q;
            }
    }

    /// <summary>The JSON with the value at <paramref name="at"/> ("a.b[2].c"; keys may be "." or "#") replaced.</summary>
    static string Replace(string json, string at, JsonNode? value)
    {
        // Parsing afresh each time leaves the source text as it was, so replacements do not pile
        // up unless the caller passes a result in again.
        var root = JsonNode.Parse(json)!;
        var steps = Steps(at);
        JsonNode node = root;
        // Stops at the parent of the value, because a node is replaced through its container.
        // Every step up to there must exist.
        for (int i = 0; i < steps.Count - 1; i++) node = steps[i] is int n ? node[n]! : node[(string)steps[i]]!;
        // An array index must already be present, whereas a key that is missing from an object is
        // added.
        if (steps[^1] is int last) node.AsArray()[last] = value;
        else node.AsObject()[(string)steps[^1]] = value;
        return root.ToJsonString();
    }

    /// <summary>
    /// Splits a path into integers for array positions and strings for keys. "grid.legend..[0]"
    /// becomes "grid", "legend", "." and 0: after "legend" and its separator the next character is
    /// a dot at the start of a key, which is taken as the key itself.
    /// </summary>
    static List<object> Steps(string at)
    {
        var steps = new List<object>();
        int i = 0;
        while (i < at.Length)
        {
            if (at[i] == '[')
            {
                int end = at.IndexOf(']', i);
                steps.Add(int.Parse(at[(i + 1)..end]));
                i = end + 1;
                // Skips the separator after a bracket, which would otherwise be read as a key
                // named ".".
                if (i < at.Length && at[i] == '.') i++;
                continue;
            }
            // a key runs to the next '.' or '['; a key that is itself "." is written as an empty step
            int stop = i;
            while (stop < at.Length && at[stop] != '[' && (at[stop] != '.' || stop == i)) stop++;
            steps.Add(at[i..stop]);
            // A dot is consumed as the separator, but a bracket is left in place for the next pass
            // to read as an index.
            i = stop < at.Length && at[stop] == '.' ? stop + 1 : stop;
        }
        return steps;
    }
}

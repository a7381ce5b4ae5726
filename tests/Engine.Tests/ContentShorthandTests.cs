/*
 * Checks the shorthands of content files by loading small scenes and inspecting the objects they
 * produce: template variants, grids that build on a base, and types written as the value of one
 * field. Each test calls UseContent once to copy the fixtures into DataDir, add its own files and
 * reset the engine, then loads its scene. Log lines of every level go to _lines, where the tests
 * look for expected errors or for their absence. The types declared first give the short form
 * tests something to read into.
 */
using System.Numerics;
using Mindpaw.Engine;
using Xunit;

namespace Engine.Tests;

/// <summary>One step of a plan: written alone as its asset, or in full with a choice.</summary>
[Serializable, ShortForm(nameof(asset))]
public class PlanStep
{
    /// <summary>
    /// A bare "Assets/Tuning" in place of a step fills this field and leaves choice at its default.
    /// </summary>
    public Tuning? asset;
    /// <summary>
    /// The 7 shows whether a step left choice out, since the one step that sets it uses 2.
    /// </summary>
    public int choice = 7;
}

/// <summary>A plan written alone as its list of steps.</summary>
[Serializable, ShortForm(nameof(steps))]
public class Plan
{
    public PlanStep[] steps = [];
}

/// <summary>Names a short form it does not have.</summary>
[Serializable, ShortForm("missing")]
public class BadShort
{
    public int value;
}

/// <summary>
/// The component that test scenes attach through "$type": "Planner". Its fields cover a short form
/// inside a short form (plans), a lone one (single), an ordinary reference beside them (target) and
/// a type whose short form names no field (bad).
/// </summary>
public class Planner : ScriptBehaviour
{
    public Plan[] plans = [];
    public PlanStep? single;
    public GameObject? target;
    public BadShort? bad;
}

/// <summary>The shorthands that keep scene and template files short: template variants, grid bases, short forms.</summary>
public class ContentShorthandTests : EngineTest
{
    readonly List<string> _lines = new();

    /// <summary>
    /// The level is dropped, so assertions must pick out lines by their text.
    /// </summary>
    void OnLine(LogLevel level, string line) => _lines.Add(line);

    public override void Dispose()
    {
        Log.LineLogged -= OnLine;
        base.Dispose();
    }

    /// <summary>A copy of the fixture content with extra files, as the content root.</summary>
    void UseContent(params (string file, string json)[] files)
    {
        var root = Path.Combine(DataDir, "content");
        // Reads from the current Content.Root, so the root may only be switched after the copying
        // is done.
        foreach (var f in Directory.EnumerateFiles(Content.Root, "*", SearchOption.AllDirectories))
        {
            var to = Path.Combine(root, Path.GetRelativePath(Content.Root, f));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            // File.Copy refuses to overwrite, so calling UseContent twice in one test would throw.
            File.Copy(f, to);
        }
        foreach (var (file, json) in files)
        {
            var to = Path.Combine(root, file);
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            // Written after the copy and with overwriting, so a test's file replaces a fixture
            // that has the same path.
            File.WriteAllText(to, json);
        }
        Content.Root = root;
        EngineRuntime.Reset();
        // Hooked up after the reset, so lines logged during the reset are not collected.
        Log.LineLogged += OnLine;
    }

    /// <summary>
    /// The counts 1, 2 and 3 tell the root, Lid and Side apart. The root's target names the Lid by
    /// id, which has to resolve afresh in each copy.
    /// </summary>
    const string Base = """
        { "name": "Base", "components": [ { "$type": "Holder", "count": 1, "target": "#lid" } ],
          "children": [
            { "name": "Lid", "id": "lid", "position": [0, 1, 0], "components": [ { "$type": "Holder", "count": 2, "names": ["base"] } ] },
            { "name": "Side", "components": [ { "$type": "Holder", "count": 3 } ] } ] }
        """;

    [Fact]
    public void A_template_variant_is_its_base_with_overrides_and_its_references_point_into_each_copy()
    {
        // Overrides are keyed by child name. For the Lid the position becomes (0, 2, 0) and names
        // becomes ["variant"], while its count, not mentioned, stays 2. The root's Holder goes
        // from 1 to 10, Knob is added and Side is inherited unchanged.
        UseContent(("Resources/Templates/Base.json", Base),
            ("Resources/Templates/Variant.json", """
                { "name": "Variant", "template": "Templates/Base",
                  "components": [ { "$type": "Holder", "count": 10 } ],
                  "overrides": { "Lid": { "position": [0, 2, 0], "components": [ { "$type": "Holder", "names": ["variant"] } ] } },
                  "children": [ { "name": "Knob" } ] }
                """),
            ("Scenes/Variants.scene.json", """
                { "objects": [ { "name": "A", "template": "Templates/Variant" }, { "name": "B", "template": "Templates/Variant", "position": [5, 0, 0] },
                               { "name": "Plain", "template": "Templates/Base" } ] }
                """));
        EngineRuntime.LoadSceneNow("Scenes/Variants.scene.json");

        var a = GameObject.Find("A")!;
        var b = GameObject.Find("B")!;
        // A single Holder shows that the variant's entry was merged into the base's component and
        // not added beside it.
        var root = Assert.Single(a.GetComponents<Holder>());
        Assert.Equal(10, root.count);
        // "#lid" is written once, in the base, yet A and B each point at their own Lid.
        Assert.Same(a.transform.Find("Lid")!.gameObject, root.target);
        Assert.Same(b.transform.Find("Lid")!.gameObject, b.GetComponent<Holder>()!.target);
        var lid = a.transform.Find("Lid")!;
        Assert.Equal(new Vector3(0, 2, 0), lid.localPosition);
        Assert.Equal(2, lid.GetComponent<Holder>()!.count);
        Assert.Equal(["variant"], lid.GetComponent<Holder>()!.names);
        Assert.Equal(3, a.transform.Find("Side")!.GetComponent<Holder>()!.count);
        Assert.NotNull(a.transform.Find("Knob"));
        // B stands at x = 5 and its Lid has the overridden local offset (0, 2, 0), which gives (5,
        // 2, 0).
        Assert.Equal(new Vector3(5, 2, 0), b.transform.Find("Lid")!.position);

        // the base itself is untouched by its variant
        var plain = GameObject.Find("Plain")!;
        Assert.Equal(1, plain.GetComponent<Holder>()!.count);
        Assert.Equal(["base"], plain.transform.Find("Lid")!.GetComponent<Holder>()!.names);
        Assert.Null(plain.transform.Find("Knob"));
        Assert.Equal("Variant", Resources.LoadTemplate("Templates/Variant")!.name);
    }

    /// <summary>
    /// The middle of a chain: the scene's grid builds on this, and this builds on Grids/Root. Its
    /// cellSize of 2 has to win over the root's 5. The comment inside the text also has to be
    /// accepted by the reader.
    /// </summary>
    const string GridBase = """
        // the shared part of every grid
        { "base": "Grids/Root", "parent": "Board", "cellSize": 2,
          "legend": { "#": "Templates/Crate", "o": "Templates/Base", "x": "Templates/Crate" } }
        """;
    /// <summary>
    /// The origin and the 'r' entry occur only here, so finding them in the scene proves that the
    /// whole chain is followed.
    /// </summary>
    const string GridRoot = """{ "origin": [10, 0, 0], "cellSize": 5, "legend": { "r": "Templates/Base" } }""";

    [Fact]
    public void A_grid_on_a_base_takes_the_base_fields_it_leaves_out_and_extends_its_legend()
    {
        // With origin x = 10 and cell size 2, columns lie at x = 10, 12 and 14; row 0 lies at z =
        // 2 and row 1 at z = 0. Of the six characters, 'x' and '.' are null and place nothing,
        // which leaves four cells.
        UseContent(("Resources/Templates/Base.json", Base), ("Resources/Grids/Level.json", GridBase), ("Resources/Grids/Root.json", GridRoot),
            ("Scenes/OnBase.scene.json", """
                { "objects": [], "grid": { "base": "Grids/Level", "rows": ["#ox", "S.r"],
                  "legend": { "o": "Templates/Base", "o": "Templates/Crate", "x": null, "S": { "template": "Templates/Base", "id": "start" }, ".": null } } }
                """));
        EngineRuntime.LoadSceneNow("Scenes/OnBase.scene.json");

        // The scene lists no objects, so Board exists only because the base names it as the grid's
        // parent.
        var board = GameObject.Find("Board")!;
        // ToDictionary throws on a repeated key, so two cells at one position would fail the test
        // here.
        var cells = board.transform.Cast<Transform>().ToDictionary(t => t.localPosition, t => t.gameObject);
        // the nearer base's cell size, the farther base's origin; row 0 is the far edge
        Assert.Equal(4, cells.Count);
        // a crate has no side, the base template has
        Assert.Null(cells[new Vector3(10, 0, 2)].transform.Find("Side"));       // '#' from the base
        Assert.Null(cells[new Vector3(12, 0, 2)].transform.Find("Side"));       // 'o' replaced by the level (its last entry)
        Assert.NotNull(cells[new Vector3(10, 0, 0)].transform.Find("Side"));    // 'S' added by the level
        Assert.NotNull(cells[new Vector3(14, 0, 0)].transform.Find("Side"));    // 'r' from the base's base
        Assert.DoesNotContain(new Vector3(14, 0, 2), cells.Keys);               // 'x' cleared by the level
        // The repeated "o" and the null entries must not be reported as problems.
        Assert.DoesNotContain(_lines, l => l.Contains("OnBase.scene.json") || l.Contains("Grids/"));
    }

    /// <summary>
    /// Each row holds a label for the test output, the raw JSON put in as the base, and the
    /// expected message. The base is spliced in as it stands, so strings carry their own quotes and
    /// 4 stays a number.
    /// </summary>
    public static TheoryData<string, string, string> BadBases => new()
    {
        { "missing", "\"Grids/Nowhere\"", "missing grid base 'Grids/Nowhere'" },
        { "not a path", "4", "expected the resource path of a grid base" },
        { "circular", "\"Grids/Loop\"", "grid bases loop back to 'Grids/Loop'" },
        { "not an object", "\"Grids/List\"", "grid base 'Grids/List' is not a JSON object" },
        { "not JSON", "\"Grids/Torn\"", "grid base 'Grids/Torn' is not valid JSON" },
    };

    [Theory, MemberData(nameof(BadBases))]
    public void A_bad_grid_base_is_an_error_naming_the_scene_and_the_grid_keeps_its_own_fields(string _, string baseValue, string message)
    {
        UseContent(("Resources/Grids/Loop.json", """{ "base": "Grids/Loop", "legend": { "#": "Templates/Crate" } }"""),
            ("Resources/Grids/List.json", "[1, 2]"), ("Resources/Grids/Torn.json", "{ \"legend\": "),
            ("Scenes/BadBase.scene.json", $$"""{ "objects": [], "grid": { "base": {{baseValue}}, "parent": "Board", "rows": ["c"], "legend": { "c": "Templates/Crate" } } }"""));
        // In strict mode a content problem can throw; here it has to be logged so that the rest of
        // the scene loads and can be checked.
        Content.Strict = false;
        EngineRuntime.LoadSceneNow("Scenes/BadBase.scene.json");

        Assert.Contains(_lines, l => l.Contains("BadBase.scene.json") && l.Contains("$.grid.base") && l.Contains(message));
        // The one 'c' cell comes from the grid's own rows and legend, under its own parent, so
        // those fields outlive the failed base.
        var cell = Assert.Single(GameObject.Find("Board")!.transform.Cast<Transform>());
        Assert.Null(cell.Find("Side"));
    }

    [Fact]
    public void A_short_form_type_is_read_from_its_one_field_alone_mixed_with_the_full_form()
    {
        // The first plan is a bare list whose steps are a bare path, a full object and an "$asset"
        // object, which counts as the asset itself and not as a full step. They read as (tuning,
        // 7), (other, 2) and (tuning, 7). The second plan is written in full and the third is an
        // empty list.
        UseContent(("Scenes/Plans.scene.json", """
            { "objects": [ { "id": "crate", "name": "Crate" },
              { "name": "Planner", "components": [ { "$type": "Planner", "target": "#crate", "single": "Assets/Tuning",
                "plans": [ ["Assets/Tuning", { "asset": "Assets/BadValue", "choice": 2 }, { "$asset": "Assets/Tuning" }],
                           { "steps": [ "Assets/BadValue" ] },
                           [] ] } ] } ] }
            """));
        // Assets/BadValue has a field that cannot be read, and only lenient mode still returns the
        // asset.
        Content.Strict = false;
        EngineRuntime.LoadSceneNow("Scenes/Plans.scene.json");

        var planner = GameObject.Find("Planner")!.GetComponent<Planner>()!;
        // Loading a path again gives the same instance, so these can be compared with what the
        // scene refers to.
        var tuning = Resources.Load<Tuning>("Assets/Tuning");
        var other = Resources.Load<Tuning>("Assets/BadValue");
        Assert.Same(GameObject.Find("Crate"), planner.target);
        Assert.Equal((tuning, 7), (planner.single!.asset, planner.single.choice));
        Assert.Equal(3, planner.plans.Length);
        Assert.Equal([(tuning, 7), (other, 2), (tuning, 7)], planner.plans[0].steps.Select(s => (s.asset, s.choice)));
        Assert.Equal([other], planner.plans[1].steps.Select(s => s.asset));
        Assert.Empty(planner.plans[2].steps);
    }

    [Theory]
    [InlineData("\"bad\": 3", "BadShort names 'missing' as its short form but has no such field")]
    [InlineData("\"single\": 3", "$.objects[0].components[0].single")]
    public void A_short_form_that_cannot_be_read_is_an_error_with_its_path(string field, string message)
    {
        UseContent(("Scenes/BadShort.scene.json", $$"""{ "objects": [ { "name": "Planner", "components": [ { "$type": "Planner", {{field}} } ] } ] }"""));
        Content.Strict = false;
        EngineRuntime.LoadSceneNow("Scenes/BadShort.scene.json");
        Assert.Contains(_lines, l => l.Contains("BadShort.scene.json") && l.Contains(message));
        // The unreadable field is skipped, but its component is still attached.
        Assert.NotNull(GameObject.Find("Planner")!.GetComponent<Planner>());
    }
}

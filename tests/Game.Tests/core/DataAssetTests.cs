/*
 * Covers two things. The first class loads the game's data assets from content, compares them with
 * freshly created ones, and checks the version text and the act names built from them. The second
 * class places the floor cursor on a bare level and reads the floor material's properties,
 * stepping time to catch the fades half way and at their end.
 */
using System.Reflection;
using Mindpaw.Engine;
using Ostrevane;
using Mindpaw.Engine.UI;

namespace Game.Tests;

public class DataAssetTests : GameTest
{
    /// <summary>
    /// Collects the values of public value-type and string fields, without the names in authored.
    /// Other references are skipped, as two separate assets would hold different objects there.
    /// Both lists come from the same type, so they line up field by field.
    /// </summary>
    static object?[] PublicValues(object o, string[] authored) =>
        o.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance)
            .Where(f => (f.FieldType.IsValueType || f.FieldType == typeof(string)) && !authored.Contains(f.Name)).Select(f => f.GetValue(o)).ToArray();

    // the turn delays are authored for the game's pace; every other tuning value keeps the code's default
    [Theory]
    [InlineData("GameSettings", typeof(GameSettings), new[] { "cardExecutionDelay", "worldTurnStartDelay", "worldTurnEndDelay" })]
    [InlineData("GlobalCamerasettings", typeof(GlobalCameraSetttings), new string[0])]
    [InlineData("VersionNumberData", typeof(VersionNumberScriptableObject), new string[0])]
    public void The_tuning_assets_load_from_content_with_the_codes_defaults(string path, Type type, string[] authored)
    {
        var loaded = Resources.Load(path, type);
        Assert.NotNull(loaded);
        Assert.IsType(type, loaded);
        // A fresh asset carries the code's defaults, so any value changed in content but not named
        // in authored fails here.
        Assert.Equal(PublicValues(DataAsset.Create(type), authored), PublicValues(loaded!, authored));
    }

    [Fact]
    public void Without_authored_values_the_solution_and_the_guide_come_from_attempt_three()
    {
        var s = Resources.Load<GameSettings>("GameSettings")!;
        Assert.Equal((3, 3), (s.attemptsBeforeSolutionEnabled, s.atteptsBeforeGameGuideEnabled));
        // the turn delays are authored shorter; without authored values they are 2 s each
        var defaults = DataAsset.Create<GameSettings>();
        Assert.Equal((2f, 2f, 2f), (defaults.CardExecutionDelay, defaults.WorldTurnStartDelay, defaults.WorldTurnEndDelay));
        Assert.Equal((3, 3), (defaults.attemptsBeforeSolutionEnabled, defaults.atteptsBeforeGameGuideEnabled));
        // Same instance, not just equal values: the game and a later load share one asset.
        Assert.Same(GameManager.StaticResources, Resources.Load<StaticResources>("StaticResources"));
    }

    [Fact]
    public void The_version_text_joins_the_five_parts()
    {
        // The values go into the loaded asset, and the labels are never handed it. They show the
        // new text only if they read that same instance.
        var v = Resources.Load<VersionNumberScriptableObject>("VersionNumberData")!;
        v.SetMajor(1);
        v.SetMinor(2);
        v.SetBuild(3);
        v.rcVersion = "RC1";
        v.date = "2020";
        var label = new GameObject("Version");
        var plain = label.AddComponent<Text>();
        // This object carries both text kinds and both must be filled; the next one has only a
        // WorldText, so the plain Text has to be optional.
        var rich = label.AddComponent<WorldText>();
        label.AddComponent<SetTextFromVersion>();
        var richOnly = new GameObject("Rich version").AddComponent<WorldText>();
        richOnly.gameObject.AddComponent<SetTextFromVersion>();
        Frame();

        Assert.Equal("VER 1.2.3.RC1.2020", plain.text);
        Assert.Equal("VER 1.2.3.RC1.2020", rich.text);
        Assert.Equal("VER 1.2.3.RC1.2020", richOnly.text);
        Assert.Equal("1.2.3", v.GetStringSimpified());
    }

    /// <summary>
    /// Only the two text fields can drop out. The numbers stay even at zero, so an empty version
    /// reads 0.0.0. A blank of spaces and a null count as empty too, which turns 4, 0, 12 into
    /// 4.0.12.
    /// </summary>
    [Theory]
    [InlineData(1, 2, 3, "RC1", "2020", "1.2.3.RC1.2020")]
    [InlineData(1, 2, 3, "", "2020", "1.2.3.2020")]
    [InlineData(1, 2, 3, "RC1", "", "1.2.3.RC1")]
    [InlineData(0, 0, 0, "", "", "0.0.0")]
    [InlineData(4, 0, 12, " ", null, "4.0.12")]
    public void An_empty_version_field_drops_out_with_its_dot(int major, int minor, int build, string? rc, string? date, string expected)
    {
        var v = DataAsset.Create<VersionNumberScriptableObject>();
        v.SetMajor(major);
        v.SetMinor(minor);
        v.SetBuild(build);
        v.rcVersion = rc!;
        v.date = date!;
        Assert.Equal(expected, v.GetString());
    }

    [Fact]
    public void The_shipped_version_text_reads_without_a_doubled_dot()
    {
        // Uses the asset as it loads, without setting a field, so the expected text changes
        // whenever the content's version does.
        var label = new GameObject("Version").AddComponent<Text>();
        label.gameObject.AddComponent<SetTextFromVersion>();
        Frame();
        Assert.Equal("VER 0.0.0", label.text);
    }

    [Fact]
    public void Act_entries_are_named_by_position()
    {
        var acts = DataAsset.Create<ChapterInformation>();
        acts.info.AddRange([new ChapterInfo(), new ChapterInfo(), new ChapterInfo()]);
        // The names are given by OnValidate from the list position, counting from zero, so moving
        // an entry changes its name at the next validation.
        acts.OnValidate();
        Assert.Equal(new[] { "Chapter 0", "Chapter 1", "Chapter 2" }, acts.info.Select(i => i.chapterID));
    }
}

/// <summary>
/// The floor material has two cursors, with properties starting _Grid_ and _Grid_2_, and placements
/// use them in turn, the second one first. Positions are stored negated, so cell (2, 0, 3) is
/// written as -2 and -3.
/// </summary>
public class FloorCursorTests : GameTest
{
    static (LevelManager level, Material floor) Floor()
    {
        var (level, _) = Fixture.Level();
        var floor = new GameObject("Floor");
        var mr = floor.AddComponent<MeshRenderer>();
        // Renderer and material are in place before the level gets the floor and runs its first
        // frame. The tests read the renderer's material afterwards.
        mr.sharedMaterial = new Material();
        level.floorGrid = floor;
        Frame();
        return (level, mr.material!);
    }

    [Fact]
    public void A_placement_on_the_cursor_still_fading_out_fades_it_back_in_from_where_it_stood()
    {
        var (level, m) = Floor();
        level.SetGridPosition(new Vector3(1, 0, 1));
        EngineRuntime.StepSeconds(0.5f);
        // The second placement goes to the other cursor and starts fading out _Grid_2_. After 0.05
        // s that one is caught part way, between 0.3 and 0.9.
        level.SetGridPosition(new Vector3(2, 0, 1));
        EngineRuntime.StepSeconds(0.05f);
        float fading = m.GetFloat("_Grid_2_Alpha");
        Assert.InRange(fading, 0.3f, 0.9f);

        // two quick placements: the cursor fading out is the next one to show
        level.SetGridPosition(new Vector3(3, 0, 1));
        Frame();
        // The third placement reuses the cursor that was fading out. Its alpha may only rise from
        // the value just read; a restart from zero would fall below it.
        Assert.InRange(m.GetFloat("_Grid_2_Alpha"), fading, 1f);
        EngineRuntime.StepSeconds(0.5f);

        Assert.Equal((-3f, 1f, 0f), (m.GetFloat("_Grid_2_Pos_X"), m.GetFloat("_Grid_2_Alpha"), m.GetFloat("_Grid_Alpha")));
    }

    [Fact]
    public void Each_placement_fades_the_previous_cursor_out_and_the_other_in_at_the_new_cell()
    {
        var (level, m) = Floor();

        level.ResetLevelGridAll();
        level.SetGridPosition(new Vector3(2, 0, 3));
        // Read without a frame in between: the position is written at once, and only the alpha
        // takes time.
        Assert.Equal((-2f, -3f), (m.GetFloat("_Grid_2_Pos_X"), m.GetFloat("_Grid_2_Pos_Z")));
        EngineRuntime.StepSeconds(0.075f);
        // Half way: 0.075 s giving 0.4 to 0.7 fits a fade of roughly 0.15 s, so the later waits of
        // 0.5 s and more see it finished.
        Assert.InRange(m.GetFloat("_Grid_2_Alpha"), 0.4f, 0.7f);
        EngineRuntime.StepSeconds(1f);
        Assert.Equal(1f, m.GetFloat("_Grid_2_Alpha"));
        Assert.Equal(0f, m.GetFloat("_Grid_Alpha"));

        level.SetGridPosition(new Vector3(5, 0, 1));
        EngineRuntime.StepSeconds(0.5f);
        Assert.Equal((-5f, -1f), (m.GetFloat("_Grid_Pos_X"), m.GetFloat("_Grid_Pos_Z")));
        Assert.Equal((1f, 0f), (m.GetFloat("_Grid_Alpha"), m.GetFloat("_Grid_2_Alpha")));
        // The old cursor keeps its cell while it fades out, so it disappears where it stood and
        // doesn't jump to the new cell.
        Assert.Equal((-2f, -3f), (m.GetFloat("_Grid_2_Pos_X"), m.GetFloat("_Grid_2_Pos_Z")));
    }
}

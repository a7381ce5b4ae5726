/*
 * Tests how a skin's extra parts are stored as sibling-index paths and copied onto another model,
 * and how the simple list shows and equips skins. Set turns the listed objects into paths from the
 * root, one per part; CopyOnto walks those paths on another rig, so Set must have run since the
 * parts were last changed. The shipped skins are checked the same way, by comparing their stored
 * paths with freshly written ones. The list test needs a game core with loaded data and a skin
 * controller before its entries are built.
 */
using Corvella.Skins;
using Mindpaw.Engine;
using Mindpaw.Engine.UI;
using Ostrevane;

namespace Game.Tests;

/// <summary>A skin's extra parts and their paths, and the simple skin list.</summary>
public class SkinPartsTests : GameTest
{
    /// <summary>
    /// The parent is set without keeping the world position, so a node's local pose stays as made.
    /// Siblings are numbered in the order they are created, which the expected paths depend on.
    /// </summary>
    static GameObject Node(string name, Transform? parent)
    {
        var go = new GameObject(name);
        if (parent is not null) go.transform.SetParent(parent, false);
        return go;
    }

    /// <summary>root / {A / {A0, A1 / {Deep}}, B}; the parts by name.</summary>
    static (SkinAdditionalData data, Dictionary<string, GameObject> parts) Rig()
    {
        var root = Node("Root", null);
        var a = Node("A", root.transform);
        var a0 = Node("A0", a.transform);
        var a1 = Node("A1", a.transform);
        var deep = Node("Deep", a1.transform);
        var b = Node("B", root.transform);
        // Deliberately has no parent, to stand for a part that can't be reached from the root.
        var outside = Node("Outside", null);
        var parts = new Dictionary<string, GameObject> { ["A"] = a, ["A0"] = a0, ["A1"] = a1, ["Deep"] = deep, ["B"] = b, ["Outside"] = outside, ["Root"] = root };
        return (root.AddComponent<SkinAdditionalData>(), parts);
    }

    /// <summary>
    /// Deep is child 0 of A1, A1 is child 1 of A, and A is child 0 of the root, hence 0,1,0. A part
    /// that is not below the root, or is the root itself, still gets an empty entry, so "0,1||1"
    /// keeps paths and parts at matching indices.
    /// </summary>
    [Theory]
    [InlineData(new[] { "Deep" }, "0,1,0")]
    [InlineData(new[] { "B", "A0" }, "1|0,0")]
    [InlineData(new[] { "A1", "Outside", "B" }, "0,1||1")]
    [InlineData(new[] { "Root" }, "")]
    public void Set_writes_each_part_s_sibling_path_from_the_root_and_an_empty_one_for_a_part_not_below_it(string[] targets, string expected)
    {
        var (data, parts) = Rig();
        data.additionalObjects = targets.Select(t => parts[t]).ToArray();
        // An entry left from before: Set must replace the list, not add to it, or 9,9 would turn
        // up in the result.
        data.childRecursionStack.Add(new ChildStack { stack = [9, 9] });
        data.Set();
        Assert.Equal(expected, string.Join("|", data.childRecursionStack.Select(s => string.Join(",", s.stack))));
    }

    [Fact]
    public void A_copy_lands_at_its_path_on_another_rig_with_the_part_s_local_pose_and_a_pathless_part_is_skipped()
    {
        var (data, parts) = Rig();
        parts["Deep"].transform.localPosition = new Vector3(1, 2, 3);
        parts["Deep"].transform.localScale = new Vector3(2, 2, 2);
        data.additionalObjects = [parts["Deep"], parts["Outside"]];
        data.Set();
        // the receiving rig has the same shape but not the extra part
        var (other, otherParts) = Rig();
        // Removed at once, so that A1 has no child when the copy arrives. The path 0,1,0 then
        // names A1 as the parent and 0 as the copy's place under it.
        EngineObject.DestroyImmediate(otherParts["Deep"]);
        var copies = data.CopyOnto(other.transform);
        var copy = Assert.Single(copies);
        Assert.Same(otherParts["A1"].transform, copy.transform.parent);
        Assert.Equal(0, copy.transform.GetSiblingIndex());
        Assert.Equal((new Vector3(1, 2, 3), new Vector3(2, 2, 2)), (copy.transform.localPosition, copy.transform.localScale));
        Assert.Contains(Logged, l => l.Contains("part 1 has no path"));

        // a rig without the path's branch takes nothing
        var bare = Node("Bare", null);
        Assert.Empty(data.CopyOnto(bare.transform));
    }

    [Fact]
    public void The_shipped_skins_extra_part_paths_are_those_their_models_have_now()
    {
        var withParts = 0;
        foreach (var skin in Resources.LoadAll<SkinDefinition>(SkinController.SkinsFolder))
        {
            var model = EngineObject.Instantiate(Resources.Load<GameObject>(Player.SkinModelFolder + skin.skinPrefabVarientName)!);
            if (model.GetComponent<SkinAdditionalData>() is not { } data) continue;
            withParts++;
            // ToList takes the strings now. A lazy query would read the list after Set has
            // rewritten it, and the comparison would always hold.
            var stored = data.childRecursionStack.Select(s => string.Join(",", s.stack)).ToList();
            data.Set();
            Assert.Equal(stored, data.childRecursionStack.Select(s => string.Join(",", s.stack)));
            Assert.All(stored, s => Assert.NotEqual("", s));
            Assert.NotNull(Resources.Load<GameObject>(SkinSelector.SelectorModelFolder + skin.skinPrefabVarientName));
        }
        // Without this the test would pass with no skin having extra parts, as the loop would skip
        // every one.
        Assert.True(withParts > 0, "no skin carries extra parts");
    }

    [Fact]
    public void The_list_shows_the_unlocked_skins_marks_the_equipped_one_after_each_rebuild_and_a_click_moves_the_mark_and_equips()
    {
        var gm = Fixture.GameCore().Game;
        Assert.True(WaitFor(() => Logged.Contains("Loaded Game Data")));
        // Written only after the load is logged, so the list is put on the loaded data, and before
        // the skin controller is made.
        gm.GameSaveData.UnlockedSkins = ["Skin1", "Skin4", "Skin12"];
        var skins = new GameObject("Skins").AddComponent<SkinController>();
        Frame(2);

        var template = new GameObject("Entry");
        var entry = template.AddComponent<SkinButton>();
        entry.button = template.AddComponent<Button>();
        entry.modelTransform = Node("Model", template.transform).transform;
        entry.skinName = Node("Name", template.transform).AddComponent<Text>();
        entry.currentIndicator = Node("Current", template.transform);
        template.SetActive(false);
        var list = new GameObject("List");
        // The list is off while its fields are set, so it first becomes active with a root and a
        // template to build from.
        list.SetActive(false);
        var selector = list.AddComponent<SkinSelector>();
        selector.rootTransform = list.transform;
        selector.skinButton = template;
        list.SetActive(true);

        // Joins the names of all marked entries, so a mark left behind on an old entry would show
        // up as a second name.
        string Marked() => string.Join(",", selector.buttons.Where(b => b.currentIndicator!.activeSelf).Select(b => b.skinName!.text));
        Assert.Equal(["Skin01", "Skin04", "Skin12"], selector.buttons.Select(b => b.skinName!.text));
        Assert.Equal("Skin01", Marked());
        Assert.All(selector.buttons, b => Assert.Equal(1, b.modelTransform!.childCount));

        // The third entry is Skin12. One click has to move the mark, change the current skin and
        // store its hash in the record.
        selector.buttons[2].button!.onClick.Invoke();
        Assert.Equal("Skin12", Marked());
        Assert.Equal("Skin12", skins.CurrentSkin!.SkinName);
        Assert.Equal(SkinDefinition.StableIdOf("Skin12"), gm.GameSaveData.SkinHashCode);

        list.SetActive(false);
        list.SetActive(true);
        Frame(1);
        // Switching the list off and on rebuilds it. Three children, not six, show that the old
        // entries are gone after the frame, and the mark comes from the skin now equipped.
        Assert.Equal(3, list.transform.childCount);
        Assert.Equal("Skin12", Marked());
    }
}

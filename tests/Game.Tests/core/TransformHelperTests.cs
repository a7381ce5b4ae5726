/*
 * Tests helpers for transforms and game objects, then two dictionaries that are serialized as a
 * list of keys beside a list of values. The dictionary tests go through real content loading: JSON
 * is written into a Resources folder below the test's data directory, Content.Root is pointed at
 * it, and the file is loaded back. The two dictionaries differ on lists of unequal length, where
 * one throws and the other keeps the pairs that are complete.
 */
using Mindpaw.Engine;
using Mindpaw.Engine.UI;
using Ostrevane;

namespace Game.Tests;

public class TransformHelperTests : GameTest
{
    [Fact]
    public void GetWorldRect_starts_at_the_bottom_left_world_corner_and_scales_the_own_size()
    {
        var parent = new GameObject("parent");
        parent.transform.localScale = new Vector3(3, 3, 3);
        var go = new GameObject("slot");
        var rt = go.AddComponent<RectTransform>();
        go.transform.SetParent(parent.transform, false);
        rt.anchorMin = rt.anchorMax = Vector2.Zero;
        rt.sizeDelta = new Vector2(40, 20);
        go.transform.localPosition = new Vector3(10, 10, 0);

        // The slot's centre is at (10, 10) and its size 40 by 20, so its corner is at (-10, 0) in
        // the parent, or (-30, 0) after the parent's scale of 3. The size is 40 * 2 = 80 by 20 *
        // 0.5 = 10.
        var r = rt.GetWorldRect(new Vector2(2f, 0.5f));

        // the corner is in world units (the parent's scale applies); the size is the own size times the given scale
        Assert.Equal((-30f, 0f, 80f, 10f), (r.x, r.y, r.width, r.height));
    }

    [Fact]
    public void SetGlobalScale_divides_out_the_parents_scale()
    {
        var parent = new GameObject("parent");
        parent.transform.localScale = new Vector3(2, 4, 0.5f);
        var child = new GameObject("child");
        child.transform.SetParent(parent.transform, false);
        // A scale that must be overwritten, not multiplied in: the result is 1/2, 1/4 and 1/0.5
        // whatever stood here before.
        child.transform.localScale = new Vector3(9, 9, 9);

        child.transform.SetGlobalScale(Vector3.One);

        Assert.Equal(new Vector3(0.5f, 0.25f, 2f), child.transform.localScale);
        Assert.Equal(Vector3.One, child.transform.lossyScale);
    }

    [Fact]
    public void FindObject_searches_the_parent_then_depth_first_including_inactive_objects()
    {
        var root = new GameObject("root");
        var a = new GameObject("a");
        a.transform.SetParent(root.transform);
        var hidden = new GameObject("target");
        hidden.transform.SetParent(a.transform);
        a.SetActive(false);
        var later = new GameObject("target");
        later.transform.SetParent(root.transform);

        // Both objects bear the name, and the later one is a direct child of the root. The deeper
        // one wins because the whole branch of the first child is searched before the second
        // child.
        Assert.Same(hidden, root.FindObject("target"));
        Assert.Same(root, root.FindObject("root"));
        // The name is compared with case, and no match gives null.
        Assert.Null(root.FindObject("Target"));
    }

    [Fact]
    public void Children_are_destroyed_at_the_end_of_the_frame_at_once_or_one_frame_later()
    {
        var root = new GameObject("root");
        void AddChildren() { for (int i = 0; i < 3; i++) new GameObject("c" + i).transform.SetParent(root.transform); }

        AddChildren();
        root.transform.DestroyChildren();
        // Destruction waits for the end of the frame, so code that runs right after the call still
        // sees the children.
        Assert.Equal(3, root.transform.childCount);
        Frame();
        Assert.Equal(0, root.transform.childCount);

        AddChildren();
        root.transform.DestroyChildrenEditMode();
        // No frame was stepped, so this variant has removed the children by the time it returns.
        Assert.Equal(0, root.transform.childCount);

        AddChildren();
        // Passing a component selects the delayed form, so the children outlive the call and are
        // gone after two frames.
        root.transform.DestroyChildrenEditMode(root.AddComponent<WSITransformRotationValueAnim>());
        Assert.Equal(3, root.transform.childCount);
        Frame(2);
        Assert.Equal(0, root.transform.childCount);

        var list = new List<GameObject> { new("x"), new("y") };
        list.Destroy();
        Frame();
        // The call empties the list itself as well as destroying the objects in it.
        Assert.Empty(list);
        Assert.Null(GameObject.Find("x"));
    }
}

public class DictionaryAsset : DataAsset
{
    public SerializableDictionary<int, string> byLevel = new();
    public SerializedDictionary<string, int> counts = new();
}

public class SerializableDictionaryTests : GameTest
{
    [Fact]
    public void Both_dictionaries_survive_writing_and_reading_a_data_asset()
    {
        var asset = DataAsset.Create<DictionaryAsset>();
        asset.byLevel.Add(4, "four");
        asset.byLevel.Add(12, "twelve");
        asset.counts.Add("a", 1);
        asset.counts.Add("b", 2);
        var json = ContentWriter.WriteAsset(asset);

        Content.Root = Path.Combine(DataDir, "content");
        Directory.CreateDirectory(Path.Combine(Content.Root, "Resources"));
        // The file name without its extension is the name that Resources.Load takes below, and
        // Content.Root must be set before that call.
        File.WriteAllText(Path.Combine(Content.Root, "Resources", "Dict.json"), json);
        var read = Resources.Load<DictionaryAsset>("Dict")!;

        // The comparison is ordered, so the entries must come back in the order they were added.
        Assert.Equal(new[] { (4, "four"), (12, "twelve") }, read.byLevel.Select(p => (p.Key, p.Value)));
        Assert.Equal(new[] { ("a", 1), ("b", 2) }, read.counts.Select(p => (p.Key, p.Value)));
    }

    [Fact]
    public void Mismatched_lists_fail_for_the_strict_dictionary_and_are_cut_to_the_shorter_list_for_the_other()
    {
        // The lists are set by hand and the callback is called directly, so the length check is
        // tested without a serializer.
        var strict = new SerializableDictionary<int, string> { keys = [1, 2, 3], values = ["a", "b"] };
        var e = Assert.Throws<InvalidDataException>(strict.OnAfterDeserialize);
        Assert.Equal("there are 3 keys and 2 values after deserialization. Make sure that both key and value types are serializable.", e.Message);
        // The lengths are checked before anything is added, so not even the two complete pairs get
        // in.
        Assert.Empty(strict);

        var lenient = new SerializedDictionary<int, string>();
        lenient.Add(1, "a");
        lenient.OnBeforeSerialize();
        var copy = EngineObject.Instantiate(TemplateWith(lenient));
        Assert.Equal("a", copy.GetComponent<DictionaryHolder>()!.map[1]);

        var json = """{"_keys": [1, 2, 3], "_values": ["a", "b"]}""";
        var fromText = ReadHolder(json);
        // The third key has no value and is dropped, leaving 1 with "a" and 2 with "b".
        Assert.Equal(2, fromText.Count);
        Assert.Equal("b", fromText[2]);
    }

    [Fact]
    public void A_repeated_key_fails_as_the_map_does()
    {
        var strict = new SerializableDictionary<int, string> { keys = [1, 1], values = ["a", "b"] };
        // The lengths match here, so the failure comes from adding key 1 a second time.
        Assert.Throws<ArgumentException>(strict.OnAfterDeserialize);
    }

    static GameObject TemplateWith(SerializedDictionary<int, string> map)
    {
        var go = new GameObject("holder");
        go.AddComponent<DictionaryHolder>().map = map;
        return go;
    }

    /// <summary>
    /// Loads a template whose component holds the given JSON as its map, and returns the map that
    /// was read.
    /// </summary>
    SerializedDictionary<int, string> ReadHolder(string mapJson)
    {
        Content.Root = Path.Combine(DataDir, "content");
        Directory.CreateDirectory(Path.Combine(Content.Root, "Resources"));
        // With two dollar signs, single braces are plain JSON text and double braces insert a
        // value. The type name in the text must match the DictionaryHolder class, so renaming the
        // class means changing this string too.
        File.WriteAllText(Path.Combine(Content.Root, "Resources", "Holder.json"),
            $$"""{"name": "Holder", "components": [{"$type": "DictionaryHolder", "map": {{mapJson}} }]}""");
        return Resources.LoadTemplate("Holder")!.GetComponent<DictionaryHolder>()!.map;
    }
}

public class DictionaryHolder : ScriptBehaviour
{
    public SerializedDictionary<int, string> map = new();
}

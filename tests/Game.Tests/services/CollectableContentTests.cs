/*
 * Checks the shipped assets against each other: collectable groups, their items, pictures and
 * prefabs, the skins, and the text tables in the localisation file. Table cuts one named table out
 * of that file and HasAllLanguages checks a key in it for the six languages. The last test boots
 * the game once per level and compares the pick-ups found in the scene with the items whose act
 * and level numbers point there.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using Corvella.Collectable;
using Corvella.Skins;
using Mindpaw.Engine;
using Ostrevane;

namespace Game.Tests;

/// <summary>The collectables, skins and their texts as the game ships them, and each built level's pick-ups.</summary>
public class CollectableContentTests : GameTest
{
    static readonly string[] Languages = ["english", "italian", "spanish", "german", "french", "portuguese"];

    /// <summary>
    /// All tables lie in one flat array, each opened by a row whose key ends in _JSON. The rows
    /// after the wanted header are taken until the next such key, so a normal text key must not
    /// have that ending. A key that occurs twice within a table makes ToDictionary throw.
    /// </summary>
    static Dictionary<string, JsonElement> Table(string name)
    {
        var rows = JsonDocument.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "StreamingAssets", "Localisation", "Master.json"))).RootElement.EnumerateArray().ToList();
        int start = rows.FindIndex(r => r.GetProperty("key").GetString() == name + "_JSON");
        Assert.True(start >= 0, $"no table {name}");
        return rows.Skip(start + 1).TakeWhile(r => !r.GetProperty("key").GetString()!.EndsWith("_JSON"))
            .ToDictionary(r => r.GetProperty("key").GetString()!, r => r);
    }

    static void HasAllLanguages(Dictionary<string, JsonElement> table, string key)
    {
        Assert.True(table.TryGetValue(key, out var row), $"no text {key}");
        foreach (var lang in Languages) Assert.False(string.IsNullOrWhiteSpace(row.GetProperty(lang).GetString()), $"{key} has no {lang} text");
    }

    [Fact]
    public void There_are_exactly_184_collectables_in_at_most_ten_groups_each_named_by_its_place_with_its_texts()
    {
        var groups = Resources.LoadAll<CollectableGroup>(CollectableGroup.Folder);
        // The sum over the groups and the count of loaded items are checked separately, so an item
        // left out of its group, or listed twice, shows up as a difference.
        Assert.InRange(groups.Length, 1, 10);
        Assert.Equal(184, groups.Sum(g => g.collectables.Count));
        Assert.Equal(184, Resources.LoadAll<Collectable>("Collectables").Length);
        var texts = Table("Collectables");
        var menu = Table("Menu");
        var levels = new HashSet<(int, int)>();
        // Both counters start at 1 and follow load order, so names depend on position: the third
        // item of the first group must be CG01_03. Inserting an item in the middle of a group
        // shifts the expected names of those after it.
        foreach (var (group, g) in groups.Select((x, i) => (x, i + 1)))
        {
            HasAllLanguages(menu, group.name);
            foreach (var (item, j) in group.collectables.Select((x, i) => (x, i + 1)))
            {
                Assert.Equal($"CG{g:00}_{j:00}", item.collectableName);
                Assert.Equal(g, Collectable.GroupNumber(item.collectableName));
                // The item's name is itself a text key, and its description field holds another
                // key rather than the text.
                HasAllLanguages(texts, item.collectableName);
                HasAllLanguages(texts, item.description);
                Assert.NotNull(Resources.Load<GameObject>(item.prefabResourcePath));
                var picture = Resources.Load<Texture2D>(item.collectableImageResourcePath);
                Assert.NotNull(picture);
                // its cell of the picture sheet, size included
                var cell = item.spriteRect;
                Assert.True(cell.width > 0 && cell.height > 0 && cell.xMin >= 0 && cell.yMin >= 0 && cell.xMax <= picture!.width && cell.yMax <= picture.height,
                    $"{item.collectableName} cuts {cell} from its picture");
                Assert.InRange(item.act, 0, 9);
                // The set keeps each pair of act and level once, however many items share it, so
                // its size is the number of levels that own a collectable.
                levels.Add((item.act, item.level));
            }
        }
        // every act holds its share: no level of the plan is left without one
        Assert.Equal(74, levels.Count);
        // The two special behaviours must each sit on exactly one prefab. Passing true includes
        // inactive children, so a part that starts switched off is still found.
        var all = groups.SelectMany(g => g.collectables).Select(c => c.prefabResourcePath).Select(p => Resources.Load<GameObject>(p)!).ToList();
        Assert.Single(all, m => m.GetComponentInChildren<SheetMusicCollectable>(true) is not null);
        Assert.Single(all, m => m.GetComponentInChildren<Pokle_Shower>(true) is not null);
    }

    [Fact]
    public void The_27_skins_load_in_number_order_with_a_cat_model_a_picture_and_their_texts()
    {
        var skins = Resources.LoadAll<SkinDefinition>(SkinController.SkinsFolder);
        // The sequence is compared in order, so a plain text sort, which puts Skin10 before Skin2,
        // would fail.
        Assert.Equal(Enumerable.Range(1, 27).Select(i => "Skin" + i), skins.Select(s => s.SkinName));
        var texts = Table("Achievements&Skins");
        foreach (var s in skins)
        {
            var model = Resources.Load<GameObject>("SkinPrefabs/Unlocks/" + s.skinPrefabVarientName);
            Assert.NotNull(model);
            Assert.True(model!.GetComponentsInChildren<SkinnedMeshRenderer>(true).Length >= 2, $"{s.SkinName} lacks the scarf and the body");
            Assert.NotNull(s.skinImage);
            // Each skin needs three keys, for example Skin1, Skin1_Desc and Skin1_Unlock.
            foreach (var suffix in new[] { "", "_Desc", "_Unlock" }) HasAllLanguages(texts, s.SkinName + suffix);
        }
    }

    [Theory, MemberData(nameof(LevelsTests.Levels), MemberType = typeof(LevelsTests))]
    public void Each_built_level_places_its_own_pick_ups_counts_them_and_each_is_tappable_from_the_camera(int level)
    {
        var loader = LevelsTests.Boot();
        LevelsTests.Enter(loader, level);
        var scene = SceneManager.GetSceneByBuildIndex(level);
        // The first two numbers in the scene name are act and level: Act_1_Level_4_Either_Way
        // gives 1 and 4. A built level whose name holds fewer than two numbers throws here.
        var digits = Regex.Matches(scene.name, "[0-9]+");
        int act = int.Parse(digits[0].Value), number = int.Parse(digits[1].Value);
        // Other scenes can be loaded beside the level, so markers are limited to this one.
        var marked = EngineObject.FindObjectsByType<CollectableForTracker>().Where(m => m.gameObject.scene == scene).ToList();
        var tracker = EngineObject.FindFirstObjectByType<InteractableTracker>()!;
        Assert.Equal(marked.Count, tracker.TotalCollectablesInScene);

        // Markers without a pick-up component count towards the tracker's total above but drop out
        // here, so the two numbers may differ.
        var pickUps = marked.Select(m => m.GetComponent<CollecableBehaviour>()).Where(p => p is not null).ToList();
        var placed = pickUps.Select(p => p!.m_target!.collectableName).ToList();
        // a level played in two scenes keeps its items in the first one
        bool secondHalf = level == SCENE_INDEX_DEFINES.ACT_5_1_2;
        var expected = Resources.LoadAll<Collectable>("Collectables").Where(c => !secondHalf && c.act == act && c.level == number).Select(c => c.collectableName);
        // Sorting both sides makes placement order irrelevant, while a missing, foreign or doubled
        // item still fails.
        Assert.Equal(expected.Order(), placed.Order());

        var cam = CameraController.Instance!.targetCamera!;
        foreach (var p in pickUps)
        {
            // Z is the distance in front of the camera; without that check, a point behind it
            // could still project to valid screen coordinates.
            var at = cam.WorldToScreenPoint(p!.transform.position);
            Assert.True(at.Z > 0 && at.X > 0 && at.X < Screen.width && at.Y > 0 && at.Y < Screen.height, $"{p.name} is off screen");
            // Follows the ray a tap would take and keeps the nearest hit that belongs to a
            // WSIObject. Colliders without one are passed over, but another WSIObject in front of
            // the pick-up makes the test fail.
            var first = Physics.RaycastAll(cam.ScreenPointToRay(at), float.PositiveInfinity)
                .OrderBy(h => h.distance).Select(h => h.collider!.GetComponentInParent<WSIObject>()).FirstOrDefault(w => w is not null);
            Assert.Same(p.GetComponent<WSIObject>(), first);
        }
    }
}

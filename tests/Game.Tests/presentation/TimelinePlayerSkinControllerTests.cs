/*
 * Checks that the cut-scene cat wears the equipped skin, first on a model dressed by hand and then
 * through the real boot, menu and credits scenes. The first test equips a skin through
 * SkinController, wakes a model copy carrying TimelinePlayerSkinController, and compares it with
 * the skin's own prefab by way of PathOf and Looks. The second equips a skin in the menu, then
 * reads hat, coat and picture from the loaded credits.
 */
using Corvella.Skins;
using Corvella.Timeline;
using Mindpaw.Engine;
using Ostrevane;
using Ostrevane.UI;

namespace Game.Tests;

/// <summary>A cut-scene's copy of the cat dressed in the equipped skin.</summary>
public class TimelinePlayerSkinControllerTests : GameTest
{
    /// <summary>
    /// Climbs from t to root collecting names leaf first, hence the reversal: a hat gives
    /// Rig/Head/Hat. The root's own name is left out, so models with differently named roots can
    /// still match. t must sit under root, or the climb runs off the top of the hierarchy.
    /// </summary>
    static string PathOf(Transform t, Transform root)
    {
        var names = new List<string>();
        for (var p = t; p != root; p = p.parent!) names.Add(p.gameObject.name);
        names.Reverse();
        return string.Join("/", names);
    }

    /// <summary>
    /// Inactive renderers count too, and two renderers on one path would make ToDictionary throw.
    /// </summary>
    static Dictionary<string, string> Looks(GameObject model) =>
        model.GetComponentsInChildren<Renderer>(true).ToDictionary(r => PathOf(r.transform, model.transform),
            r => string.Join(",", r.sharedMaterials.Select(m => m?.name)));

    [Theory]
    [InlineData("Skin1")]
    [InlineData("Skin2")]
    [InlineData("Skin3")]
    [InlineData("Skin5")]
    public void The_copy_looks_like_the_equipped_skin_s_model_extra_parts_included(string equipped)
    {
        Fixture.GameCore();
        Assert.True(WaitFor(() => Logged.Contains("Loaded Game Data")));
        var skins = new GameObject("Skins").AddComponent<SkinController>();
        Frame(2);
        var skin = Resources.LoadAll<SkinDefinition>(SkinController.SkinsFolder).Single(s => s.SkinName == equipped);
        skins.SetCurrentSkin(skin);

        var copy = EngineObject.Instantiate(Resources.Load<GameObject>("Templates/PlayerCatModel")!);
        // Kept inactive until both renderers are assigned, so the dresser wakes with them in
        // place.
        copy.SetActive(false);
        var dresser = copy.AddComponent<TimelinePlayerSkinController>();
        // Relies on hierarchy order: the scarf's renderer comes first, the cat's second.
        var skinned = copy.GetComponentsInChildren<SkinnedMeshRenderer>(true);
        (dresser.scarfRenderer, dresser.playerRenderer) = (skinned[0], skinned[1]);
        copy.SetActive(true);
        Frame(1);

        var target = EngineObject.Instantiate(Resources.Load<GameObject>(Player.SkinModelFolder + skin.skinPrefabVarientName)!);
        Assert.Equal(Looks(target), Looks(copy));
    }

    [Fact]
    public void The_credits_show_the_cat_in_the_skin_equipped_in_the_menu()
    {
        AccountManager.BootSignIn = true;
        GameBoot.RunLoadTimeHooks();
        SceneManager.LoadSceneAsync(0);
        Assert.True(SceneLoadingFixture.StepUntil(() => SceneController.Instance is { CurrentScene: SCENE_INDEX_DEFINES.MENU, Loading: false }, 30f));
        var hatted = Resources.LoadAll<SkinDefinition>(SkinController.SkinsFolder).Single(s => s.SkinName == "Skin3");
        SkinController.Instance!.SetCurrentSkin(hatted);

        // Additive loading leaves the menu scene in place beside the credits.
        SceneManager.LoadSceneAsync(ShowCreditsBehaviour.CreditsScene, LoadSceneMode.Additive);
        Assert.True(SceneLoadingFixture.StepUntil(() => EngineObject.FindAnyObjectByType<TimelinePlayerSkinController>() is not null, 10f), "no cut-scene cat showed");
        Frame(2);
        var cat = EngineObject.FindAnyObjectByType<TimelinePlayerSkinController>()!;
        Assert.NotNull(cat.transform.Find("Rig/Head/Hat"));
        Assert.Equal("Skin3_Coat", cat.playerRenderer!.sharedMaterials[0]!.name);
        var picture = EngineObject.FindObjectsByType<Mindpaw.Engine.UI.RawImage>().Single(r => r.gameObject.scene.name == ShowCreditsBehaviour.CreditsScene);
        Assert.IsType<RenderTexture>(picture.texture);
        Assert.DoesNotContain(Logged, l => l.Contains("missing asset"));
    }
}


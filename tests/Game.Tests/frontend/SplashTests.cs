using Mindpaw.Engine;
using Mindpaw.Engine.UI;
using Ostrevane;
using static Game.Tests.SceneLoadingFixture;

namespace Game.Tests.frontend;

public class SplashTests : GameTest
{
    public SplashTests() => GCController.ForcedCollections = true;

    [Theory]
    [InlineData(4, 1800, 4096, 4096, 900, 720)]
    [InlineData(4, 1800, 4096, 4000, 650, 512)]   // system memory at the edge: middle
    [InlineData(2, 1800, 8192, 8192, 650, 512)]   // too few cores for high
    [InlineData(8, 1200, 8192, 8192, 500, 380)]   // a slow clock (the desktop reports 0) is low
    [InlineData(8, 3000, 3000, 8192, 500, 380)]
    public void The_device_class_picks_the_short_sides(int cores, int mhz, int vram, int ram, int screen, int render) =>
        Assert.Equal((screen, render), SplashScreenController.DeviceClass(cores, mhz, vram, ram));

    [Fact]
    public void The_device_rule_logs_and_fills_the_render_size_but_leaves_the_window_alone()
    {
        var (w, h) = (Screen.width, Screen.height);
        new GameObject("Splash").AddComponent<SplashScreenController>();
        Frame();
        Assert.Contains(Logged, l => l.Contains(" :: VRAM:") && l.Contains(" :: RAM:"));
        Assert.Equal((w, h), (Screen.width, Screen.height));
        Assert.Null(Screen.PendingResolution);
        int shortSide = Math.Min(SplashScreenController.WIDTH, SplashScreenController.HEIGHT);
        Assert.Contains(shortSide, new[] { 380, 500, 512, 650, 720, 900 });
        Assert.Equal(w >= h, SplashScreenController.WIDTH >= SplashScreenController.HEIGHT);
    }

    const float Fade = 0.25f, Hold = 1f;

    /// <summary>The managers up, a splash with a loading bar, a banner, <paramref name="panels"/> logo panels and (maybe) a cover.</summary>
    (SplashScreenController splash, Core core) Splash(int panels, bool cover)
    {
        UseScenes(DataDir, (1, "PostSplash", Empty), (2, "Menu", Empty));
        LocalizationManager.Init();
        var core = GameCore();
        var splash = new GameObject("Splash").AddComponent<SplashScreenController>();
        splash.splashBanner = new GameObject("Banner");
        splash.loadingBars = [new GameObject("Bar").AddComponent<Slider>()];
        splash.canvasPanelUpdateCurve = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(Fade, 1f));
        splash.durationPerPanel = Hold;
        splash.panels = Enumerable.Range(0, panels).Select(i =>
        {
            var p = new GameObject($"Panel {i}");
            p.SetActive(false);
            return p.AddComponent<CanvasGroup>();
        }).ToArray();
        if (cover)
        {
            var post = new GameObject("Post");
            post.SetActive(false);
            splash.postLoadingScreen = post.AddComponent<CanvasGroup>();
        }
        return (splash, core);
    }

    [Theory]
    [InlineData(2, true)]
    [InlineData(1, false)]
    [InlineData(0, true)]
    public void The_bars_fill_then_the_panels_play_one_after_another_and_the_menu_is_asked_for_once(int panels, bool cover)
    {
        var (splash, core) = Splash(panels, cover);
        var bar = splash.loadingBars[0];
        var values = new List<float>();
        bar.onValueChanged.AddListener(values.Add);
        var shown = new List<(int panel, float seconds)>();
        float elapsed = 0f, requestedAt = -1f, loadedAt = -1f, coverAtRequest = -1f;
        int requests = 0;
        core.Loader.onSceneLoadRequested.AddListener(() =>
        {
            requests++;
            requestedAt = elapsed;
            coverAtRequest = splash.postLoadingScreen?.alpha ?? -1f;
        });
        for (; elapsed < 40f && !(requests > 0 && !core.Loader.Loading); elapsed += Dt)
        {
            Frame();
            // the menu's file is read on a worker: give it the processor
            if (SceneManager.IsBusy) Thread.Sleep(1);
            Assert.Equal(splash.loadedCount, bar.value);
            if (loadedAt < 0f && splash.loadedCount >= 8f) loadedAt = elapsed;
            var on = splash.panels.Select((p, i) => (p, i)).Where(x => x.p.gameObject.activeSelf).ToList();
            Assert.True(on.Count <= 1, "two panels at once");
            if (on.Count == 1)
            {
                Assert.False(splash.splashBanner!.activeSelf);
                if (shown.Count == 0 || shown[^1].panel != on[0].i) shown.Add((on[0].i, 0f));
                shown[^1] = (shown[^1].panel, shown[^1].seconds + Dt);
            }
        }

        Assert.Equal(8f, bar.maxValue);
        // the managers were there already: no loading of "GameController", so the bars jump from 5 to 8
        Assert.Equal(values.Order(), values);
        Assert.Equal([2f, 3f, 3.5f, 3.75f, 4f, 5f, 8f], values.Where(v => v is not (> 3f and < 3.5f)));
        Assert.DoesNotContain(values, v => v is > 5f and < 8f);
        Assert.Equal(Enumerable.Range(0, panels), shown.Select(s => s.panel));
        Assert.All(shown, s => Assert.InRange(s.seconds, 2 * Fade + Hold - 0.05f, 2 * Fade + Hold + 0.1f));
        Assert.Equal(1, requests);
        float afterLoad = requestedAt - loadedAt;
        float expected = 0.25f + panels * (2 * Fade + Hold) + (cover ? 0.5f : 0f);
        Assert.InRange(afterLoad, expected - 0.05f, expected + 0.25f);
        if (cover) Assert.Equal(1f, coverAtRequest);
        Assert.Equal(SCENE_INDEX_DEFINES.MENU, core.Loader.CurrentScene);
        Assert.True(SplashScreenController.HAS_STORAGE_PERMISSIONS);
        Assert.Contains("Permissions Granted = True", Logged);
    }

    [Fact]
    public void A_second_hand_over_request_while_one_runs_is_dropped()
    {
        var (splash, core) = Splash(0, true);
        int requests = 0;
        core.Loader.onSceneLoadRequested.AddListener(() => requests++);
        Assert.True(StepUntil(() => splash.postLoadingScreen!.gameObject.activeSelf, 5f));
        splash.CanTransitionToNextScene();
        splash.CanTransitionToNextScene();
        Assert.True(StepUntil(() => requests > 0 && !core.Loader.Loading, 10f));
        Assert.Equal(1, requests);
    }

    [Fact]
    public void A_text_table_that_cannot_be_read_holds_nobody_at_the_splash()
    {
        var (_, core) = Splash(1, true);
        var texts = Path.Combine(DataDir, "content", "StreamingAssets");
        Directory.Delete(texts);
        Directory.CreateDirectory(Path.Combine(texts, "Localisation"));
        File.WriteAllText(Path.Combine(texts, "Localisation", "Master.json"), """[ { "key": """);

        Assert.True(StepUntil(() => core.Loader is { CurrentScene: SCENE_INDEX_DEFINES.MENU, Loading: false }, 15f));
        Assert.True(LocalizationManager.Instance!.isReady);
        Assert.Equal("DEFAULT", LocalizationManager.Instance.DefaultLocalizedValue("Menu", "Confirm"));
    }

    [Fact]
    public void The_boot_shows_the_notice_in_four_lines_over_no_cover_and_leaves_no_splash_behind()
    {
        GameBoot.RunLoadTimeHooks();
        SceneManager.LoadSceneAsync(SCENE_INDEX_DEFINES.PRESPLASH);
        var notice = () => EngineObject.FindAnyObjectByType<UIEpilepsy>();
        Assert.True(StepUntil(() => notice() is { isActiveAndEnabled: true } n && n.GetComponent<Text>()!.text.Length > 0, 30f));

        var texts = LocalizationManager.Instance!;
        var lines = Enumerable.Range(1, 4).Select(n => texts.DefaultLocalizedValue("Menu", $"EpilepsyWarning{n}")).ToArray();
        Assert.DoesNotContain("DEFAULT", lines);
        Assert.Equal(string.Join(Environment.NewLine, lines), notice()!.GetComponent<Text>()!.text);
        Assert.Equal(0f, SceneController.Instance!.sceneTransition!.alpha);
        Assert.True(SplashScreenController.RUNNING);

        Assert.True(StepUntil(() => SceneController.Instance is { CurrentScene: SCENE_INDEX_DEFINES.MENU, Loading: false }, 30f));
        Assert.False(SceneManager.GetSceneByBuildIndex(SCENE_INDEX_DEFINES.SPLASH).isLoaded);
        Assert.False(SplashScreenController.RUNNING);
    }
}

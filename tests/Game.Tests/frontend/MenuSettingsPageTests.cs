using Mindpaw.Engine;
using Mindpaw.Engine.UI;
using Ostrevane;
using Ostrevane.UI;

namespace Game.Tests.frontend;

public class MenuSettingsPageTests : GameTest
{
    readonly ScriptedInputSource keys = new();

    /// <summary>The game's menu scene loaded by the managers, signed in (no landing page), with scripted keys.</summary>
    internal static (SceneLoadingFixture.Core core, RootUIController shell) MenuScene(string dataDir, ScriptedInputSource keys)
    {
        SceneLoadingFixture.UseScenes(dataDir, (2, "Main_Menu", File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "Scenes", "Main_Menu.scene.json"))));
        Input.source = keys;
        var core = SceneLoadingFixture.GameCore(withCat: false);
        SceneLoadingFixture.Load(core.Loader, SCENE_INDEX_DEFINES.MENU);
        return (core, EngineObject.FindFirstObjectByType<RootUIController>()!);
    }

    [Fact]
    public void The_reset_popup_takes_the_first_escape_the_page_the_second_and_delete_wipes_the_saves_and_quits()
    {
        var (core, shell) = MenuScene(DataDir, keys);
        shell.SettingsButton();
        Assert.True(SceneLoadingFixture.StepUntil(() => !shell.transitioning));
        Assert.Equal(RootUIController.MenuState.Settings, shell.mainMenuState);
        var screen = EngineObject.FindFirstObjectByType<SettingsUIController>()!;
        Assert.True(screen.isActiveAndEnabled);
        // the pointer's header names the page without glyph markup
        Assert.Equal("Gameplay", screen.tmpHeader!.text.Trim());

        for (int i = 0; i < 7 && screen.state != SettingsUIController.SettingsState.ResetPage; i++)
        {
            screen.NextMenu();
            Frame(30);
        }
        Assert.Equal(SettingsUIController.SettingsState.ResetPage, screen.state);
        screen.ResetPagePopup();
        Assert.Equal(RootUIController.MenuState.Reset, shell.mainMenuState);
        keys.KeyTap(KeyCode.Escape);
        Frame(3);
        Assert.False(screen.resetPopup!.activeSelf);
        Assert.Equal(RootUIController.MenuState.Settings, shell.mainMenuState);
        Assert.False(shell.transitioning);

        keys.KeyTap(KeyCode.Escape);
        Assert.True(SceneLoadingFixture.StepUntil(() => !shell.transitioning && shell.mainMenuState == RootUIController.MenuState.Menu));
        Assert.Equal(4, shell.current);

        core.Game.SaveRecordsNow();
        var saves = Path.Combine(DataDir, "SAVES");
        Assert.NotEmpty(Directory.GetFiles(saves));
        screen.resetPopup.GetComponentsInChildren<Button>(true).Single(b => b.name == "Delete").onClick.Invoke();
        Assert.True(SceneLoadingFixture.StepUntil(() => Application.QuitRequested));
        Assert.Empty(Directory.GetFiles(saves));
    }

    [Theory]
    [InlineData(1280, 720, "Settings Screen")]
    [InlineData(720, 1280, "Settings Screen Portrait")]
    public void Only_the_settings_copy_of_the_window_shape_wakes_and_the_other_never_initialises(int width, int height, string copy)
    {
        var (_, shell) = MenuScene(DataDir, keys);
        Mindpaw.Engine.Screen.SetSize(width, height);
        new GameObject("Orientation").AddComponent<CV.OrientationController>();
        shell.SettingsButton();
        Assert.True(SceneLoadingFixture.StepUntil(() => !shell.transitioning));
        Frame(3);

        var woken = EngineObject.FindObjectsByType<Corvella.UI.OptionsMenu>();
        var screen = Assert.Single(woken);
        Assert.Equal(copy, screen.transform.parent!.name);
        Assert.True(screen.GetComponent<SettingsUIController>()!.isActiveAndEnabled);
    }
}

public class MenuExitPromptTests : GameTest
{
    readonly ScriptedInputSource keys = new();

    [Fact]
    public void Escape_on_the_main_buttons_of_the_menu_scene_opens_the_exit_prompt_and_a_second_escape_brings_the_buttons_back()
    {
        var (_, shell) = MenuSettingsPageTests.MenuScene(DataDir, keys);
        Frame(5);
        keys.KeyTap(KeyCode.Escape);
        Frame(3);
        Assert.True(shell.exitPrompt!.activeInHierarchy);
        Assert.Equal(RootUIController.MenuState.ExitConfirm, shell.mainMenuState);
        Assert.False(shell.rootmenu!.activeInHierarchy);

        keys.KeyTap(KeyCode.Escape);
        Frame(3);
        Assert.False(shell.exitPrompt.activeInHierarchy);
        Assert.True(shell.rootmenu.activeInHierarchy);
        Assert.Equal(RootUIController.MenuState.Menu, shell.mainMenuState);
    }
}

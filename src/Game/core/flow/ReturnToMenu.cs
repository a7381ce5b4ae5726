namespace Ostrevane;

/// <summary>Restarts the game from the pre-splash, which boots through the splash into the menu.</summary>
public class ReturnToMenu : ScriptBehaviour
{
    /// <summary>Through the loader's full reset, so no kept object (the cat, the viewer) outlives the reboot.</summary>
    public void GoToMenu()
    {
        if (SceneController.Instance is { } loader) loader.ResetAndReload();
        else SceneManager.LoadScene(SCENE_INDEX_DEFINES.PRESPLASH);
    }
}

using Mindpaw.Engine;
using Ostrevane;

namespace Mindpaw.Desktop;

/// <summary>
/// A development start at a level: the game boots as usual (managers, loader, hand) and, once the loader has shown its
/// first level, loads the wanted one through the loader.
/// </summary>
public static class DevLevelStart
{
    /// <summary>The build indices that are levels: from the tutorial to the credits.</summary>
    public static bool IsLevel(int index) => index >= SCENE_INDEX_DEFINES.TUTORIAL && index < 80;

    public static SceneOperation Boot(int index)
    {
        var op = GameBoot.LoadFirstScene();
        if (index != SCENE_INDEX_DEFINES.TUTORIAL) Routines.Run(LoadWhenBooted(index));
        return op;
    }

    static System.Collections.IEnumerator LoadWhenBooted(int index)
    {
        while (SceneController.Instance is not { Loading: false, CurrentScene: >= SCENE_INDEX_DEFINES.TUTORIAL }) yield return null;
        Log.Info($"development start: loading build index {index}");
        SceneController.Instance.LoadSceneAsync(index);
    }
}

namespace Ostrevane;

/// <summary>The pre-splash: after half a second it loads the splash as the only scene.</summary>
public class PreSplashLoad : ScriptBehaviour
{
    const float WaitSeconds = 0.5f;

    protected override void Start() => StartRoutine(LoadSplash());

    IEnumerator LoadSplash()
    {
        yield return Wait.Seconds(WaitSeconds);
        var next = SceneManager.LoadSceneAsync(SCENE_INDEX_DEFINES.SPLASH);
        // a load that works takes this scene (and this routine) away
        while (!next.isDone) yield return null;
        if (next.error is not null) BrokenContentScreen.ShowScene(SCENE_INDEX_DEFINES.SPLASH, next.error);
    }
}

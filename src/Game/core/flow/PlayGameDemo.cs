namespace Ostrevane;

/// <summary>Loads the scene after the active one; with <see cref="playWhenIdle"/> it does so by itself once the loader is idle.</summary>
public class PlayGameDemo : ScriptBehaviour
{
    /// <summary>A scene with no level of its own passes straight on (the act-5 restart scene).</summary>
    public bool playWhenIdle;

    protected override void Start()
    {
        if (playWhenIdle) StartRoutine(PlayWhenIdle());
    }

    IEnumerator PlayWhenIdle()
    {
        while (SceneController.Instance is not { Loading: false }) yield return null;
        Play();
    }

    public void Play() => SceneController.Instance?.LoadSceneAsync(SceneManager.GetActiveScene().buildIndex + 1);
}

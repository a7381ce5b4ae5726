namespace Ostrevane;

/// <summary>Fades the music out at the next scene-load request, unless the cat has reached the level's exit before it.</summary>
public class FmodStopCurrentBGMOnLevelLoadRequest : ScriptBehaviour
{
    [NonSerialized] SceneController? _loader;
    [NonSerialized] LevelGoal? _exit;

    protected override void Start()
    {
        _loader = SceneController.Instance;
        _loader?.onSceneLoadRequested.AddListener(StopMusic);
        _exit = FindFirstObjectByType<LevelGoal>();
        _exit?.onLevelEvent.AddListener(LeaveMusicAlone);
    }

    protected override void OnDestroy()
    {
        _loader?.onSceneLoadRequested.RemoveListener(StopMusic);
        _exit?.onLevelEvent.RemoveListener(LeaveMusicAlone);
    }

    void LeaveMusicAlone() => _loader?.onSceneLoadRequested.RemoveListener(StopMusic);

    void StopMusic()
    {
        AudioManager.Instance?.StopFMODBackgroundAudio();
        _loader?.onSceneLoadRequested.RemoveListener(StopMusic);
    }
}

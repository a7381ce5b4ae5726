namespace Ostrevane;

/// <summary>The level-name card of the scene "LevelIntro"; this early version shows nothing and never animates.</summary>
public class LevelIntro : ScriptBehaviour
{
    static LevelIntro? _instance;

    public static LevelIntro? Instance => _instance.OrNull();

    public bool IsAnimating { get; protected set; }

    protected override void Awake() => _instance = this;

    public virtual void DoPlayLevelNameIntro(int buildIdx) { }
    public void SetAudioForPartialSceneLoad80(int sceneIdx) { }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this)) _instance = null;
    }
}

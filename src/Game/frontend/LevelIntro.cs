namespace Ostrevane;

/// <summary>The level-name card of the scene "LevelIntro"; this early version shows nothing and never animates.</summary>
public class LevelIntro : ScriptBehaviour
{
    public static LevelIntro? Instance => Singleton<LevelIntro>.Instance;

    public bool IsAnimating { get; protected set; }

    protected override void Awake() => Singleton<LevelIntro>.Set(this);

    public virtual void DoPlayLevelNameIntro(int buildIdx) { }
    public void SetAudioForPartialSceneLoad80(int sceneIdx) { }
}

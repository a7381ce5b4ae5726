namespace Ostrevane.UI;

/// <summary>Hold-to-skip of cut-scenes; this early version only keeps whether the hold is armed.</summary>
public class SkipUI : ScriptBehaviour
{
    /// <summary>True while a cut-scene has skipping locked.</summary>
    public bool IsLocked;
    [NonSerialized] public bool armed;

    public static SkipUI? Instance => Singleton<SkipUI>.Instance;

    protected override void Awake() => Singleton<SkipUI>.Set(this);

    public void StartSkip() { if (!IsLocked) armed = true; }
    public void EndSkip() => armed = false;
    public void Skip() { }
    public void HideSkipFromTimeline() { }
}

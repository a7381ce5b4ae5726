namespace Ostrevane;

/// <summary>Raises its event once, when the current level has been loaded for longer than the wait.</summary>
public class TenMinuteWaitEasterEgg : ScriptBehaviour
{
    public float waitDurationInMinutes = 10f;
    [NonSerialized] public float internalWaitDuration;
    public EasterEggEvent easterEggEvent = new();
    /// <summary>Game time at which its level came in: levels load beside the kept scenes, so the engine's level clock runs from the boot.</summary>
    [NonSerialized] float levelLoadedAt;

    protected override void Start()
    {
        internalWaitDuration = waitDurationInMinutes * 60f;
        levelLoadedAt = Time.time;
    }

    protected override void Update()
    {
        if (Time.time - levelLoadedAt <= internalWaitDuration) return;
        easterEggEvent.Invoke();
        enabled = false;
    }
}

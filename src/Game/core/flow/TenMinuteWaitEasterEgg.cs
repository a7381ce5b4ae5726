namespace Ostrevane;

/// <summary>Raises its event once, when the current level has been loaded for longer than the wait.</summary>
public class TenMinuteWaitEasterEgg : ScriptBehaviour
{
    public float waitDurationInMinutes = 10f;
    [NonSerialized] public float internalWaitDuration;
    public EasterEggEvent easterEggEvent = new();

    protected override void Start() => internalWaitDuration = waitDurationInMinutes * 60f;

    protected override void Update()
    {
        if (Time.timeSinceLevelLoad <= internalWaitDuration) return;
        easterEggEvent.Invoke();
        enabled = false;
    }
}

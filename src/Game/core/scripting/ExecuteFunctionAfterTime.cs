namespace Ostrevane;

/// <summary>Raises its events once, <see cref="timeDelay"/> seconds of game time after it starts.</summary>
public class ExecuteFunctionAfterTime : ScriptBehaviour
{
    public EventFunc calledEvents = new();
    public float timeDelay = 2f;

    protected override void Start() => StartRoutine(After());

    IEnumerator After()
    {
        yield return Wait.Seconds(timeDelay);
        Execute();
    }

    public void Execute() => calledEvents.Invoke();
}

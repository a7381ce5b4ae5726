/// <summary>Each <see cref="Act"/> raises <see cref="action"/> once more, <see cref="delay"/> seconds of game time later.</summary>
public class EventAfterTime : ScriptBehaviour
{
    public EventAfterTimeEvent action = new();
    public float delay;

    public void Act() => StartRoutine(After());

    IEnumerator After()
    {
        if (delay > 0f) yield return Wait.Seconds(delay);
        ActInternal();
    }

    public void ActInternal() => action.Invoke();
}

namespace Ostrevane;

/// <summary>Counts taps and raises its event once, on the <see cref="targetValue"/>-th; the count is never reset.</summary>
public class WSIOnCounterReached : WorldSpaceInteraction
{
    [NonSerialized] public int counter;
    public int targetValue = 5;
    public WSIEvent onCounterReachedEvent = new();

    public override void Trigger()
    {
        counter++;
        if (counter == targetValue) onCounterReachedEvent.Invoke();
    }
}

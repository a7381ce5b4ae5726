namespace Corvella;

/// <summary>The key that steers a psychic card's target; done as soon as it is asked.</summary>
public class PsyicicActionTarget : InWorldSolutionKey
{
    public override bool KeyCompleted() => true;
}

namespace Corvella;

/// <summary>The key that steers a psychic card's target; its step is done once the card is played.</summary>
public class PsyicicActionTarget : InWorldSolutionKey
{
    public override bool KeyCompleted() => true;
}

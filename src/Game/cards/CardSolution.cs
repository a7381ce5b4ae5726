/// <summary>One complete stored solution of a level: its steps in play order.</summary>
/// <remarks>Content may write a solution as its list of steps alone.</remarks>
[Serializable, ShortForm(nameof(solution))]
public class CardSolution
{
    public SolutionDefinition[] solution = [];
}

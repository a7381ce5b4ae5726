/// <summary>One complete stored solution of a level: its steps in play order.</summary>
[Serializable]
public class CardSolution
{
    public SolutionDefinition[] solution = [];
}

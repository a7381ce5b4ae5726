/// <summary>The kind of a card.</summary>
public enum ECardType
{
    /// <summary>A walk over the floor; refused while its preview holds a cell off the valid floor.</summary>
    Move = 0,
    /// <summary>A psychic card: committed only once its target is chosen.</summary>
    Attack = 1,
    /// <summary>Needs neither a target nor a valid preview.</summary>
    Utility = 2,
    /// <summary>No template exists for it.</summary>
    Dud = 3,
    /// <summary>No template exists for it.</summary>
    Random = 4,
}

namespace Ostrevane;

/// <summary>Kind of a card action; the move preview draws only <see cref="Move"/>.</summary>
public enum EActionType
{
    Move = 0,
    Attack = 1,
    Utility = 2,
    All = 3,
}

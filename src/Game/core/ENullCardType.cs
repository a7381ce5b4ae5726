namespace Ostrevane;

/// <summary>Kind of an undo group opened without a card.</summary>
public enum ENullCardType
{
    Power = 0,
    KineticObject = 1,
}

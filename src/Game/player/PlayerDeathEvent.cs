namespace Ostrevane;

/// <summary>Raised when the cat dies, with the kind of death.</summary>
public class PlayerDeathEvent : EngineEvent<EDeathType>
{
}

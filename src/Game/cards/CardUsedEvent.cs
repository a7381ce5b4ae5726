namespace Corvella;

/// <summary>Raised when a card is played; listeners are bound per card template.</summary>
public class CardUsedEvent : EngineEvent
{
}

/*
 * Gives EngineEvent a distinct type, which WSIOnCounterReached uses for its event.
 */
namespace Ostrevane;

public sealed class WSIEvent : EngineEvent { }

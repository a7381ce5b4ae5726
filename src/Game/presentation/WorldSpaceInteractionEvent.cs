/*
 * A named event type that adds nothing to its EngineEvent base.
 */
namespace Ostrevane;

public sealed class WorldSpaceInteractionEvent : EngineEvent { }

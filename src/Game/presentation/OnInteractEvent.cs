/*
 * Adds nothing to EngineEvent except a distinct type of its own.
 */
namespace Ostrevane;

public sealed class OnInteractEvent : EngineEvent { }

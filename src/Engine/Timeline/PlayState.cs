/*
 * Says whether a node or director is playing; Paused is the default value.
 */
namespace Mindpaw.Engine.Timeline;

public enum PlayState { Paused, Playing }

/*
 * Names the scheduler passes; each value indexes the per-segment arrays in Routines.
 */
namespace Mindpaw.Engine;

public enum Segment { Update, LateUpdate, FixedUpdate }

/*
 * Lists the parameter kinds; a Trigger is a flag that the transition using it clears.
 */
namespace Mindpaw.Engine;

public enum AnimatorControllerParameterType { Float, Int, Bool, Trigger }

/*
 * Selects which input state Controller polls; Joystick also marks a gamepad.
 */
namespace Mindpaw.Engine;

public enum ControllerType { Keyboard, Mouse, Joystick }

/*
 * Selects whether a shake affects position, rotation or both.
 */
namespace Ostrevane;

public enum EShakeMode { Position = 0, Rotation = 1, PositionAndRotation = 2 }

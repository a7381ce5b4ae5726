/*
 * Classifies the machine the game runs on; SystemInfo.deviceType always answers Desktop.
 */
namespace Mindpaw.Engine;

public enum DeviceType { Unknown, Handheld, Console, Desktop }

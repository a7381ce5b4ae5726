/*
 * Names special negative values for `Screen.sleepTimeout`, which starts at and resets to
 * `SystemSetting`.
 */
namespace Mindpaw.Engine;

public static class SleepTimeout
{
    public const int NeverSleep = -1;
    public const int SystemSetting = -2;
}

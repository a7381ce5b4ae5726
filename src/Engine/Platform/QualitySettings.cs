/*
 * Holds the chosen quality level as an index into the names, beside display settings that are
 * plain stored values.
 */
namespace Mindpaw.Engine;

/// <summary>Named quality levels and vertical sync.</summary>
public static class QualitySettings
{
    public static string[] names { get; } = ["Low", "Medium", "High", "Ultra"];
    static int _level = 2;
    public static int GetQualityLevel() => _level;
    /// <summary>
    /// Clamping keeps the level a valid index into names: 7 becomes 3 and -1 becomes 0.
    /// </summary>
    public static void SetQualityLevel(int index, bool applyExpensiveChanges = true) => _level = Math.Clamp(index, 0, names.Length - 1);
    public static int vSyncCount { get; set; } = 1;
    public static int antiAliasing { get; set; } = 0;
    public static float lodBias { get; set; } = 1f;
    internal static void Reset() { _level = 2; vSyncCount = 1; antiAliasing = 0; }
}

namespace Ostrevane;

/// <summary>Build indices with fixed roles. Level scenes lie between the tutorial and the epilogue.</summary>
public static class SCENE_INDEX_DEFINES
{
    public const int PRESPLASH = 0;
    public const int SPLASH = 1;
    public const int MENU = 2;
    public const int TUTORIAL = 3;
    /// <summary>Act 1's first level; the cat starts it asleep.</summary>
    public const int ACT_1_1 = 4;
    /// <summary>Act 1's second level, the last of the first levels that still point at the rewind button.</summary>
    public const int ACT_1_2 = 5;
    /// <summary>The stop before act 5's first level: the act-5 reset and cancel land here and pass on.</summary>
    public const int ACT_5_1_RESTART = 29;
    public const int ACT_5_1_1 = 30;
    public const int ACT_5_1_2 = 31;
    /// <summary>Act 8's first level; the cat starts it asleep.</summary>
    public const int ACT_8_1 = 61;
    /// <summary>The last level scene: no in-level interface, no gamepad input, the cat asleep.</summary>
    public const int EPILOGUE = 79;
    public const int CREDITS = 80;
}

namespace Ostrevane;

/// <summary>Build indices with fixed roles. Level scenes lie between the tutorial and 79.</summary>
public static class SCENE_INDEX_DEFINES
{
    public const int PRESPLASH = 0;
    public const int SPLASH = 1;
    public const int MENU = 2;
    public const int TUTORIAL = 3;
    public const int ACT_5_1_1 = 30;
    public const int ACT_5_1_2 = 31;
    public const int CREDITS = 80;
}

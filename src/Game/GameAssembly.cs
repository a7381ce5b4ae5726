namespace Ostrevane;

/// <summary>Marker for the game's assembly (content type lookup, tests).</summary>
public static class GameAssembly
{
    public static System.Reflection.Assembly Assembly => typeof(GameAssembly).Assembly;
}

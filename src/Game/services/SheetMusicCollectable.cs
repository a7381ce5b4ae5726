namespace Corvella.Collectable;

/// <summary>The sheet-music collectable; here only whether it is shown.</summary>
public class SheetMusicCollectable : ScriptBehaviour
{
    /// <summary>True while the sheet-music item is shown.</summary>
    public static bool Visible { get; internal set; }

    static SheetMusicCollectable() => EngineSystems.OnReset(nameof(SheetMusicCollectable), () => Visible = false);

    public static void TryCastToPos(float x, float y) { }
}

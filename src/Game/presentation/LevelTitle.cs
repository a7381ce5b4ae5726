namespace Ostrevane;

/// <summary>The level's name written in the world (the rig's title label): the interface keeps its hint panels off it.</summary>
public class LevelTitle : ScriptBehaviour
{
    public static LevelTitle? Instance => Singleton<LevelTitle>.Instance;

    /// <summary>The title's text block on the main camera's screen (pixels from the bottom-left); false when it is not drawn.</summary>
    public bool TryGetScreenRect(out Rect rect)
    {
        rect = default;
        return GetComponent<WorldText>() is { enabled: true } label && label.gameObject.activeInHierarchy
               && Camera.main is { } cam && label.TryGetScreenRect(cam, out rect);
    }
}

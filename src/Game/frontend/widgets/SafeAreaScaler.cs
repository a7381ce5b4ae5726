namespace Ostrevane.UI;

/// <summary>When it wakes, sizes its target (the first rectangle on it or under it) to the screen in pixels.</summary>
public class SafeAreaScaler : ScriptBehaviour
{
    public RectTransform? target;

    protected override void Awake()
    {
        target = GetComponentInChildren<RectTransform>(true);
        if (target.Alive()) target.sizeDelta = new Vector2(Screen.width, Screen.height);
    }
}

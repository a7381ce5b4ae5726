namespace Ostrevane.UI;

/// <summary>Tab buttons and their pages; every tab is deselected when it is enabled.</summary>
public class UITabPageController : ScriptBehaviour
{
    [NonSerialized] public readonly Dictionary<UITabPageButton, UITabPage?> pages = new();
    public UITabPageButton? currentButton;
    public UITabPageButton? firstSelected;

    public UITabPage? currentPage => currentButton.Alive() && pages.TryGetValue(currentButton, out var p) ? p : null;

    /// <summary>First registration of a button wins.</summary>
    public void Register(UITabPageButton button, UITabPage? page) => pages.TryAdd(button, page);

    protected override void OnEnable()
    {
        foreach (var b in pages.Keys) if (b) b.Deselect();
    }

    public void SwitchPage(UITabPageButton button) { }
}

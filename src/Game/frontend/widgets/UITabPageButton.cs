namespace Ostrevane.UI;

/// <summary>A tab: registers with the controller above it and shows its indicator while selected.</summary>
public class UITabPageButton : ScriptBehaviour
{
    public GameObject? selectedIndicator;
    public UITabPage? targetPage;
    public Button? button;
    public UITabPageController? controller;

    protected override void Awake()
    {
        controller = GetComponentInParent<UITabPageController>(true);
        controller.OrNull()?.Register(this, targetPage);
        if (!button) button = GetComponent<Button>();
        button.OrNull()?.onClick.AddListener(() => { });
    }

    public void Select() => selectedIndicator.OrNull()?.SetActive(true);
    public void Deselect() => selectedIndicator.OrNull()?.SetActive(false);
}

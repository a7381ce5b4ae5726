namespace Ostrevane.UI;

/// <summary>Each frame sizes its rectangle to the screen in pixels, with the bottom and top offsets at 0.</summary>
public class UIFillScreen : ScriptBehaviour
{
    public RectTransform? _rectTransform;

    protected override void Update()
    {
        var rt = _rectTransform.OrNull() ?? (_rectTransform = GetComponent<RectTransform>());
        if (rt is null) return;
        rt.sizeDelta = new Vector2(Screen.width, Screen.height);
        rt.offsetMin = new Vector2(rt.offsetMin.X, 0f);
        rt.offsetMax = new Vector2(rt.offsetMax.X, 0f);
    }
}

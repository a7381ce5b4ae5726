using System.Globalization;

namespace Mindpaw.Engine.UI;

/// <summary>Drives the UI sample scene: the button's label counts its clicks and a label shows the slider's value.</summary>
public sealed class UiSampleController : ScriptBehaviour
{
    public Text? clickLabel;
    public Text? valueLabel;
    public Slider? slider;
    [NonSerialized] int _clicks;

    public int clicks => _clicks;

    public void CountClick()
    {
        _clicks++;
        if (clickLabel.OrNull() is { } l) l.text = _clicks == 1 ? "Clicked 1 time" : $"Clicked {_clicks} times";
    }

    public void ShowValue(float value)
    {
        if (valueLabel.OrNull() is { } l) l.text = "Volume <b>" + Math.Round(value * 100).ToString(CultureInfo.InvariantCulture) + "%</b>";
    }

    protected override void Start()
    {
        if (slider.OrNull() is { } s) ShowValue(s.value);
    }
}

using CV;

namespace Ostrevane;

/// <summary>
/// One screen orientation's subtitle and hint lines. It registers with the localisation service once that exists;
/// the service shows cut-scene lines through the binder of the current orientation and applies the subtitle size and
/// colour settings with <see cref="SetFont"/>.
/// </summary>
public class SubtitleTrackBinder : ScriptBehaviour
{
    public LocalizedText? subText;
    public LocalizedText? hintText;
    public SimpleOrientation targetOrientation;

    /// <summary>The text renderers under the two localised texts, found at start.</summary>
    [NonSerialized] public Text? _textMeshProUgui;
    [NonSerialized] public Text? _textMeshProUguiHint;

    public LocalizedText? Text => subText;
    public LocalizedText? hintLocText => hintText;
    public SimpleOrientation TargetOrientation => targetOrientation;

    protected override void Start()
    {
        if (subText.Alive()) _textMeshProUgui = subText!.GetComponentInChildren<Text>(true);
        if (hintText.Alive()) _textMeshProUguiHint = hintText!.GetComponentInChildren<Text>(true);
        StartRoutine(Register());
    }

    IEnumerator Register()
    {
        while (LocalizationManager.Instance is null) yield return null;
        LocalizationManager.Instance.RegisterSubtitleTrack(this);
    }

    /// <summary>
    /// Font size and colour of both lines, set through their localised texts, which write their renderers and keep the
    /// values for a later language change.
    /// </summary>
    public void SetFont(int size, Color colour)
    {
        foreach (var label in new[] { subText, hintText })
        {
            if (!label.Alive()) continue;
            label!.fontSize = size;
            label.color = colour;
        }
    }
}

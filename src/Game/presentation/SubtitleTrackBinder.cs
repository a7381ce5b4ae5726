using CV;

namespace Ostrevane;

/// <summary>
/// The subtitle and hint labels of one screen orientation. For now only what the localisation manager
/// uses: the two labels, the orientation, the font setting and the registration at start.
/// </summary>
public class SubtitleTrackBinder : ScriptBehaviour
{
    public LocalizedText? subText;
    public LocalizedText? hintText;
    public SimpleOrientation targetOrientation;

    protected override void Start() => StartRoutine(Register());

    IEnumerator Register()
    {
        while (LocalizationManager.Instance is null) yield return null;
        LocalizationManager.Instance.RegisterSubtitleTrack(this);
    }

    public void SetFont(int size, Color colour)
    {
        foreach (var label in new[] { subText, hintText })
        {
            if (!label.Alive()) continue;
            label.fontSize = size;
            label.color = colour;
        }
    }
}

/*
 * Plays menu one-shots from three sources. Update polls the Confirm button and the first touch,
 * the event system's select callback plays the hover sound, and the public Play methods are there
 * for callers to trigger the rest. The polled sounds do not depend on this element being selected.
 */
namespace Corvella.Audio;

/// <summary>The menu sounds of an interface element: press and release of Confirm or a touch, hover on select.</summary>
public class FmodUIEvents : ScriptBehaviour, ISelectHandler, IDeselectHandler, IPointerDownHandler
{
    /// <summary>
    /// Gates only the hover sound in OnSelect; the press and release sounds ignore it.
    /// </summary>
    public bool useSelectAudio = true;
    public string hover = "event:/SFX/UI/MainMenu/UI_Menu_Hover";
    public string selectDown = "event:/SFX/UI/MainMenu/UI_Menu_Select_Down";
    public string selectUp = "event:/SFX/UI/MainMenu/UI_Menu_Select_Up";
    public string volumeConfirm = "event:/SFX/UI/MainMenu/UI_Menu_Volume_Blip";
    public string backConfirm = "event:/SFX/UI/MainMenu/UI_Menu_Back";
    public string cancel = "event:/SFX/UI/MainMenu/UI_Menu_Cancel";
    public string confirm = "event:/SFX/UI/MainMenu/UI_Menu_Confirm";

    protected override void Update()
    {
        if (ControllerManager.Instance?.player is { } p)
        {
            if (p.GetButtonDown("Confirm")) AudioSystem.PlayOneShot(selectDown);
            if (p.GetButtonUp("Confirm")) AudioSystem.PlayOneShot(selectUp);
        }
        if (Input.touchCount > 0)
        {
            // Only the first touch counts, so a second finger adds no sound, and a cancelled touch
            // ends without the release sound.
            var phase = Input.GetTouch(0).phase;
            if (phase == TouchPhase.Began) AudioSystem.PlayOneShot(selectDown);
            else if (phase == TouchPhase.Ended) AudioSystem.PlayOneShot(selectUp);
        }
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        // Selecting the object is what leads the event system to OnSelect, so a left press can
        // bring the hover sound too.
        if (eventData.button == PointerEventData.InputButton.Left) EventSystem.current?.SetSelectedGameObject(gameObject);
    }

    public void OnSelect(BaseEventData eventData)
    {
        if (useSelectAudio) AudioSystem.PlayOneShot(hover);
    }

    /// <summary>
    /// Empty because IDeselectHandler demands it; losing selection is silent.
    /// </summary>
    public void OnDeselect(BaseEventData eventData) { }

    public void PlayVolumeConfirmAudio() => AudioSystem.PlayOneShot(volumeConfirm);
    public void PlayConfirmAudio() => AudioSystem.PlayOneShot(confirm);
    public void PlayBackAudio() => AudioSystem.PlayOneShot(backConfirm);
    public void PlayCancelAudio() => AudioSystem.PlayOneShot(cancel);
}

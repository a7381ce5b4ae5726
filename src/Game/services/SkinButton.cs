namespace Corvella.Skins;

/// <summary>One entry of the simple skin list: its button, where its small model stands, its name and the mark of the equipped skin.</summary>
public class SkinButton : ScriptBehaviour
{
    public Button? button;
    public Transform? modelTransform;
    public Text? skinName;
    public GameObject? currentIndicator;

    public void SetCurrent() => currentIndicator.OrNull()?.SetActive(true);
    public void DeslectIndicator() => currentIndicator.OrNull()?.SetActive(false);
}

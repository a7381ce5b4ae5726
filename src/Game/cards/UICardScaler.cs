namespace Ostrevane;

/// <summary>Data only: a card renderer and the UI rectangle it was sized against.</summary>
public class UICardScaler : ScriptBehaviour
{
    public RectTransform? debugTarget;
    public Renderer? targetCard;
    public bool set = true;
}

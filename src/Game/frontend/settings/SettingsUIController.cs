/// <summary>The settings screen's pages and navigation.</summary>
public class SettingsUIController : ScriptBehaviour
{
    public void SetHighlight(Selectable selectable) { }
    public void SettingsBackButton() { }
}

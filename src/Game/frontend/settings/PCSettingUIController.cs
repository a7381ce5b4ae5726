/// <summary>
/// A desktop tab bar: four buttons (gameplay, graphics, volume, privacy) over four panels. The pressed tab turns
/// non-interactable and the panels swap under a fade of the bar's own canvas group.
/// </summary>
public class PCSettingUIController : ScriptBehaviour
{
    public float fadeDuration = 0.2f;
    public Button?[] SettingButtons = new Button?[4];
    public GameObject? GameplayPanel;
    public GameObject? GraphicsPanel;
    public GameObject? VolumePanel;
    public GameObject? PrivacyPanel;
    [NonSerialized] public GameObject? currentPanel;
    [NonSerialized] public CanvasGroup? canvasParent;
    [NonSerialized] RoutineHandle fade;

    GameObject?[] Panels => [GameplayPanel, GraphicsPanel, VolumePanel, PrivacyPanel];

    protected override void Start()
    {
        canvasParent = GetComponent<CanvasGroup>();
        if (SettingButtons.Length > 0 && SettingButtons[0].Alive()) SettingButtons[0]!.interactable = false;
        for (int i = 0; i < SettingButtons.Length; i++)
        {
            int index = i;
            SettingButtons[i].OrNull()?.onClick.AddListener(() => Open(index));
        }
        currentPanel = GameplayPanel;
    }

    void Open(int index)
    {
        for (int i = 0; i < SettingButtons.Length; i++)
            if (SettingButtons[i].Alive()) SettingButtons[i]!.interactable = i != index;
        if (!canvasParent.Alive()) return;
        var panels = Panels;
        // a press during a fade takes over from it, so two fades never fight over the panels
        StopRoutine(fade);
        fade = StartRoutine(FadeTo(index < panels.Length ? panels[index] : null));
    }

    IEnumerator FadeTo(GameObject? panel)
    {
        var group = canvasParent!;
        if (fadeDuration > 0f) yield return Tween.Steps(fadeDuration, k => group.alpha = 1f - k, owner: group);
        if (currentPanel.Alive() && currentPanel != panel) currentPanel.SetActive(false);
        panel.OrNull()?.SetActive(true);
        currentPanel = panel;
        if (fadeDuration > 0f) yield return Tween.Steps(fadeDuration, k => group.alpha = k, owner: group);
        group.alpha = 1f;
    }
}

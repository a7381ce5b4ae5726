/*
 * Moves a shared selection bar level with this control and tells the owning menu which control is
 * highlighted. The four event handlers all lead to Slide, which replaces this component's running
 * routine with a new SlideBar. SlideBar reports the highlight first and then tweens the bar, so
 * the menu is told even when there is no bar to move.
 */
namespace Ostrevane._GameAssets.Scripts.UI.NewUI;

/// <summary>
/// On a menu control: when it is selected, clicked, submitted or hovered it tells its screen and slides the
/// screen's selection bar to its own height over <see cref="SlideSeconds"/>.
/// </summary>
public class MoveToThisSelectable : ScriptBehaviour, ISelectHandler, IPointerClickHandler, ISubmitHandler, IPointerEnterHandler
{
    public const float SlideSeconds = 0.25f;
    public RectTransform? target;
    public float duration = SlideSeconds;
    [NonSerialized] RoutineHandle handle;
    [NonSerialized] Selectable? selectable;
    [Serialized] SettingsUIController? _settings;
    [Serialized] PauseMenu? _pauseMenu;

    protected override void Awake() => selectable = GetComponent<Selectable>();

    protected override void Start()
    {
        // Parents are searched only when neither screen was assigned, and inactive parents count
        // too. SlideBar prefers the pause menu if both are found.
        if (!_settings && !_pauseMenu)
        {
            _pauseMenu = GetComponentInParent<PauseMenu>(true);
            _settings = GetComponentInParent<SettingsUIController>(true);
        }
        // This one button places the bar at its own height at once, so the bar starts level with
        // it without a slide.
        if (gameObject.name == "Button_Resume" && target.Alive())
        {
            var p = target.transform.position;
            target.transform.position = new Vector3(p.X, transform.position.Y, p.Z);
        }
    }

    public void OnSelect(BaseEventData eventData) => Slide();
    public void OnPointerClick(PointerEventData eventData) => Slide();
    public void OnSubmit(BaseEventData eventData) => Slide();
    public void OnPointerEnter(PointerEventData eventData) => Slide();

    void Slide()
    {
        if (!isActiveAndEnabled) return;
        StopRoutine(handle);
        handle = StartRoutine(SlideBar());
    }

    IEnumerator SlideBar()
    {
        if (selectable.Alive())
        {
            if (_pauseMenu.Alive()) _pauseMenu.SetHighlight(selectable);
            else if (_settings.Alive()) _settings.SetHighlight(selectable);
        }
        if (!target.Alive()) yield break;
        var bar = target.transform;
        var from = bar.position;
        // Only the height changes; x and z come from the bar itself. Unscaled time keeps the slide
        // moving while the time scale is zero.
        var to = new Vector3(from.X, transform.position.Y, from.Z);
        yield return Tween.Steps(SlideSeconds, k => bar.position = Vector3.Lerp(from, to, k), time: TweenTime.Unscaled, owner: bar);
    }
}

/*
 * Moves the first child of this object between its laid-out position and a place one tray height
 * above it. The shared state is timer, a position in seconds along animationCurve: 0 is off screen
 * and duration is on screen. TogglePauseTray and OnLoadRequested set visible and call Slide, which
 * replaces the running routine with one that moves timer up or down, and Place turns timer into a
 * position.
 */
namespace Corvella.UI;

/// <summary>The drop-down tray of in-level buttons: slides in and out along a curve, and up when a scene load is requested.</summary>
public class InGamePauseTray : ScriptBehaviour
{
    public bool visible;
    public Vector2 onscreenPos;
    public Vector2 offsecrenPos;
    [NonSerialized] public RectTransform? rectTransform;
    [NonSerialized] public float timer;
    public AnimationCurve animationCurve = AnimationCurve.EaseInOut(0f, 0f, 0.3f, 1f);
    [NonSerialized] public float duration;
    [NonSerialized] RoutineHandle routineAnimationHandle;
    public Button? dropDownArrowButton;
    [NonSerialized] public Vector3 centerPoint;
    [NonSerialized] public float degreesPerRotationSecond;

    protected override void Start()
    {
        // Start takes the on-screen position from the child's layout, so the child must be laid
        // out where the open tray belongs.
        if (transform.childCount > 0) rectTransform = transform.GetChild(0).GetComponent<RectTransform>();
        // The curve's last key sets the slide time, 0.3 seconds by default, so editing the curve
        // also changes the speed.
        duration = animationCurve.LastKeyTime;
        if (dropDownArrowButton.Alive()) centerPoint = dropDownArrowButton.transform.position;
        degreesPerRotationSecond = duration > 0f ? 180f / duration : 0f;
        if (rectTransform.Alive())
        {
            onscreenPos = rectTransform.anchoredPosition;
            float height = GetComponent<RectTransform>()?.rect.height ?? 0f;
            // With an on-screen y of 0 and a height of 200, the hidden position has y 200.
            offsecrenPos = onscreenPos + new Vector2(0f, height);
            rectTransform.anchoredPosition = offsecrenPos;
        }
        SceneController.Instance?.onSceneLoadRequested.AddListener(OnLoadRequested);
    }

    protected override void OnDestroy() => SceneController.Instance?.onSceneLoadRequested.RemoveListener(OnLoadRequested);

    void OnLoadRequested()
    {
        // A tray that is already up, or on its way up, needs no second slide.
        if (!visible) return;
        visible = false;
        Slide();
    }

    public void TogglePauseTray()
    {
        visible = !visible;
        Slide();
    }

    public void ToggleCameraMode() => CameraController.Instance?.ToggleBirdsEye();

    void Slide()
    {
        // Two routines alive at once would push timer in opposite directions. Since timer is kept,
        // a tray reversed 0.1 seconds into its slide takes 0.1 seconds to go back.
        Routines.Kill(routineAnimationHandle);
        routineAnimationHandle = Routines.Run(visible ? SlideIn() : SlideOut());
    }

    IEnumerator SlideIn()
    {
        while (timer < duration)
        {
            // The clamp makes the last step land exactly on duration, so the tray stops at the end
            // of the curve. Time.deltaTime is scaled, so the slide slows and stops with the game's
            // time scale.
            timer = MathF.Min(duration, timer + Time.deltaTime);
            Place();
            yield return null;
        }
    }

    IEnumerator SlideOut()
    {
        while (timer > 0f)
        {
            timer = MathF.Max(0f, timer - Time.deltaTime);
            Place();
            yield return null;
        }
    }

    void Place()
    {
        // A curve value of 0 gives the hidden position and 1 the shown one. Halfway through the
        // default curve the value is 0.5, so a tray hidden at y 200 and shown at y 0 stands at y
        // 100.
        if (rectTransform.Alive()) rectTransform.anchoredPosition = offsecrenPos + (onscreenPos - offsecrenPos) * animationCurve.Evaluate(timer);
    }
}

namespace Corvella.UI;

/// <summary>
/// A dial of the camera's allowed turn: one arc for the range, centred at the top, and a wedge the width of the view
/// where the camera looks within it. It shows fully on each update, holds, then fades away.
/// </summary>
public class CameraRotationIndicator : ScriptBehaviour
{
    public Image? cameraRangeImage;
    public Image? currentCameraImage;
    public CanvasGroup? canvasGroup;
    [NonSerialized] public float hideTimer;
    [NonSerialized] RoutineHandle hideHandle;

    protected override void Start() => hideHandle = Routines.Run(AutoHide());

    protected override void OnDestroy() => Routines.Kill(hideHandle);

    /// <summary>Redraws the dial for limits in either order; equal limits show no arc.</summary>
    public void UpdateUI(float minRotation, float maxRotation, float fov, float currentAngle)
    {
        float lower = MathF.Min(minRotation, maxRotation), upper = MathF.Max(minRotation, maxRotation);
        float range = upper - lower;
        float start = (360f - range) / 2f;
        if (cameraRangeImage.Alive())
        {
            cameraRangeImage.fillAmount = range / 360f;
            cameraRangeImage.transform.localRotation = Quat.Euler(0f, 0f, start);
        }
        if (currentCameraImage.Alive())
        {
            float t = range > 0f ? (currentAngle - lower) / range : 0f;
            currentCameraImage.fillAmount = fov / 360f;
            currentCameraImage.transform.localRotation = Quat.Euler(0f, 0f, Mathx.Lerp(start, 360f - (start + fov), t));
        }
        hideTimer = 0f;
        if (canvasGroup.Alive()) canvasGroup.alpha = 1f;
    }

    IEnumerator AutoHide()
    {
        while (this)
        {
            while (CameraController.Instance is null || GameManager.Instance?.GlobalCameraSetting is null)
            {
                yield return null;
                if (!this) yield break;
            }
            var settings = GameManager.Instance!.GlobalCameraSetting!;
            while (hideTimer < settings.uiHangTime)
            {
                hideTimer += Time.deltaTime;
                yield return Wait.Frames(2);
                if (!this) yield break;
            }
            while (settings.uiFadeTime > hideTimer - settings.uiHangTime)
            {
                // an update during the fade starts the hang again
                if (hideTimer < settings.uiHangTime) break;
                hideTimer += Time.deltaTime;
                if (canvasGroup.Alive()) canvasGroup.alpha = Mathx.Lerp(1f, 0f, (hideTimer - settings.uiHangTime) / settings.uiFadeTime);
                yield return null;
                if (!this) yield break;
            }
            while (hideTimer >= settings.uiHangTime + settings.uiFadeTime)
            {
                yield return null;
                if (!this) yield break;
            }
        }
    }
}

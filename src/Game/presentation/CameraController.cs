namespace Ostrevane;

/// <summary>
/// The orbit-camera rig of a level. This early version keeps the values other subsystems set and read
/// (orbit angle, zoom, shake, the screen effects) without moving a camera.
/// </summary>
public class CameraController : ScriptBehaviour
{
    public Camera? targetCamera;
    /// <summary>Plane for the rewind icons: child 0 is the fast-forward indicator, child 1 the rewind indicator.</summary>
    public GameObject? rewindPlane;

    [NonSerialized] public float orbitAngle;
    [NonSerialized] public float zoom;
    [NonSerialized] public float shakeIntensity;
    [NonSerialized] public bool persistentShake;
    [NonSerialized] public bool birdsEye;
    [NonSerialized] public bool psyPostEffect;
    [NonSerialized] public bool powerPostEffect;
    [NonSerialized] public bool waitingForRelease;

    public static CameraController? Instance => Singleton<CameraController>.Instance;

    protected override void Awake() => Singleton<CameraController>.Set(this);

    /// <summary>The orbit angle and the zoom, "{0}${1}".</summary>
    public string GetValues() => string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}${1}", orbitAngle, zoom);

    /// <summary>Takes a text made by <see cref="GetValues"/>; text of another form is logged and ignored.</summary>
    public void SetValue(string values)
    {
        var parts = values.Split('$');
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        if (parts.Length == 2 && float.TryParse(parts[0], System.Globalization.NumberStyles.Float, inv, out float angle)
            && float.TryParse(parts[1], System.Globalization.NumberStyles.Float, inv, out float z))
        {
            orbitAngle = angle;
            zoom = z;
        }
        else Log.Warning($"CameraController: camera values \"{values}\" are not angle$zoom; the camera stays as it is");
    }

    public void Shake(float intensity, bool force) => shakeIntensity += intensity;
    public void SetShakePersistenca(bool persistent, float overridePersistence, bool useCurrentScreenShake) => persistentShake = persistent;
    public void Zoom(float delta) => zoom += delta;
    public void ToggleBirdsEye() => birdsEye = !birdsEye;
    public void RotateMainRig(float degrees, bool force) => orbitAngle += degrees;
    public void TrySetPersistentRotationVelocity(float velocity) { }
    public Ray GetRayFromCamera(float x, float y) => targetCamera.Alive() ? targetCamera.ScreenPointToRay(new Vector3(x, y, 0)) : new Ray(Vector3.Zero, Vector3.UnitZ);
    public void WaitForRelease() => waitingForRelease = true;
    /// <summary>The persistent shake's current offset of the view; none while the rig does not move.</summary>
    public Vector3 CurrentPersistentShakeOffset => Vector3.Zero;

    [NonSerialized] Tween? _psyFade;

    /// <summary>Fades the psychic look ("_K_Bring_In" of the level's background pass) in over 0.25 s.</summary>
    public void EnablePsyPostEffect() => FadePsyLook(psyPostEffect = true);
    public void DisablePsyPostEffect() => FadePsyLook(psyPostEffect = false);

    void FadePsyLook(bool on)
    {
        _psyFade?.Cancel();
        if (FindFirstObjectByType<BackgroundPostProcessingBehaviour>()?.material is not { } m) return;
        float from = m.GetFloat("_K_Bring_In"), to = on ? 1f : 0f;
        _psyFade = Tween.Play(0.25f, f => m.SetFloat("_K_Bring_In", Mathx.Lerp(from, to, f)), null, TweenTime.Scaled, null, gameObject);
    }
    public void EnablePowerPostEffect() => powerPostEffect = true;
    public void DisablePowerPostEffect() => powerPostEffect = false;
    public void EnablePlayerDeath() { }
}

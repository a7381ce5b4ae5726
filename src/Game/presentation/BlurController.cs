/*
 * Runs blur fades over one BlurEffect and the camera rig's cameras. ApplyBlurProfile kills the
 * running fade, stores the profile and starts FadeIn, which ramps the strength, caches a frame and
 * disables the cameras. ResetBlur likewise starts FadeOut, which undoes those steps and disables
 * the effect, timed by the profile still held in currentProfile. The camera list is taken at start
 * and again after each scene load.
 */
namespace Corvella.Blur;

/// <summary>
/// Blurs the scene behind menus: fades the blur in along a profile's curve, then freezes the blurred frame and
/// switches the rig's cameras off until <see cref="ResetBlur"/> fades it out again. One fade runs at a time.
/// </summary>
public class BlurController : ScriptBehaviour
{
    public BlurEffect? blurEffect;
    [NonSerialized] public BlurProfile? currentProfile;
    [NonSerialized] public bool fading;
    [NonSerialized] public RoutineHandle currentFadeHandle;
    [NonSerialized] public Camera[] cameras = [];

    public static BlurController? Instance => Singleton<BlurController>.Instance;
    public bool Fading => fading;

    protected override void Awake()
    {
        Singleton<BlurController>.Set(this);
        if (!blurEffect) blurEffect = FindFirstObjectByType<BlurEffect>(FindObjectsInactive.Include);
    }

    protected override void Start()
    {
        // the scene's later roots are still being built when an earlier one wakes
        if (!blurEffect) blurEffect = FindFirstObjectByType<BlurEffect>(FindObjectsInactive.Include);
        TakeCameras();
        SceneManager.sceneLoaded += OnSceneLoaded;
    }

    protected override void OnDestroy() => SceneManager.sceneLoaded -= OnSceneLoaded;

    void OnSceneLoaded(Scene scene, LoadSceneMode mode) => TakeCameras();

    void TakeCameras()
    {
        // Without a rig the previous list is kept, and destroyed entries are skipped where the
        // list is used.
        if (CameraController.Instance is { } rig) cameras = rig.GetComponentsInChildren<Camera>(true);
    }

    public void ApplyBlurProfile(BlurProfile profile)
    {
        Routines.Kill(currentFadeHandle);
        currentProfile = profile;
        currentFadeHandle = Routines.Run(FadeIn());
    }

    public void ResetBlur()
    {
        Routines.Kill(currentFadeHandle);
        currentFadeHandle = Routines.Run(FadeOut());
    }

    float Duration => currentProfile?.blurCurve.LastKeyTime ?? 0f;

    IEnumerator FadeIn()
    {
        fading = true;
        if (blurEffect is not { } blur || !blur || currentProfile is not { } profile) { fading = false; yield break; }
        blur.enabled = true;
        // Starting from the present strength lets a fade that replaces an unfinished one carry on
        // without a jump: from 0.4 towards 1, a curve value of 0.5 gives 0.7.
        float timer = 0f, duration = Duration, start = blur.strength;
        blur.renderMode = profile.renderMode;
        blur.iterations = profile.iterations;
        blur.downSample = profile.downSample;
        while (timer < duration)
        {
            timer += Time.deltaTime;
            blur.strength = Mathx.Lerp(start, profile.interpolationAmount, profile.blurCurve.Evaluate(timer));
            yield return null;
        }
        // The caching is requested while the cameras still run, and the yield leaves them a frame
        // to draw before they go off.
        blur.CacheNextFrame();
        yield return null;
        foreach (var c in cameras) if (c) c.enabled = false;
        fading = false;
    }

    IEnumerator FadeOut()
    {
        fading = true;
        // The cameras come back before the effect is checked, so they return even when there is no
        // effect to fade.
        foreach (var c in cameras) if (c) c.enabled = true;
        if (blurEffect is not { } blur || !blur) { fading = false; yield break; }
        blur.ReleaseCachedFrame();
        float timer = 0f, duration = Duration, start = blur.strength;
        var curve = currentProfile?.blurCurve;
        while (timer < duration && curve is not null)
        {
            timer += Time.deltaTime;
            blur.strength = Mathx.Lerp(start, 0f, curve.Evaluate(timer));
            yield return null;
        }
        // The explicit zero covers a curve that does not end at exactly 1, and a missing profile,
        // where the loop never runs and the blur ends at once.
        blur.strength = 0f;
        blur.enabled = false;
        fading = false;
    }
}

/*
 * Drives what is layered over the orbiting rig: camera shake with haptics, the psychic, power and
 * death fades, and the swing into a top-down pose. StartEffects, called from the rig's Start,
 * finds the materials and records the camera's rest position, so it has to come before any shake
 * or fade. ScreenShake runs from Update and owns the camera's local position, except while
 * BirdsEyeBusy is true and the top-down transition holds it. Fades and transitions are routines
 * kept in handles: a new request stops the running one and continues from the values it left
 * behind.
 */
using CV;

namespace Ostrevane;

// The rig's screen effects: shake, the psychic, power and death looks, the top-down view.
public partial class CameraController
{
    const float LookFadeSeconds = 0.25f;
    const float BirdsEyeSeconds = 0.5f;
    const float BirdsEyeFieldOfView = 20f;
    const float NormalFieldOfView = 60f;
    public const string KBringIn = "_K_Bring_In";
    public const string SBringIn = "_S_Bring_In";
    public const string KDeathIn = "_Death_In";

    public bool persistentShake;
    public float currentShakeIntensity;
    /// <summary>
    /// Intensity lost per second: at 0.2, a shake of 0.1 dies out in half a second.
    /// </summary>
    public float shakeDecay = 0.2f;
    /// <summary>
    /// Steady part of the shake, counted only while persistentShake is set; the decay lowers
    /// currentShakeIntensity and leaves this alone.
    /// </summary>
    [NonSerialized] public float persistentShakeIntensity;
    [NonSerialized] public Vector3 originalShakeLocalPosition;
    [NonSerialized] public bool inBirdsEyeMode;
    public Transform? birdsEyeTransformLandscape, birdsEyeTransformPortrait;
    [NonSerialized] public RoutineHandle currentBirdsEyeTransitionHandle;
    [NonSerialized] public Material? psyPostMaterial;
    [NonSerialized] public Material? deathMaterial;
    [NonSerialized] public RoutineHandle kineticEffectHandle, powerEffectHandle, deathHandle;
    public string psyChargeEvent = "event:/SFX/Player/Player_Psi_Charge";
    [NonSerialized] public EventInstance psyCharge;
    /// <summary>
    /// Remembers that ScreenShake switched the haptics on, so it disables them once when the shake
    /// ends and not on each idle frame.
    /// </summary>
    [NonSerialized] bool _hapticsOn;

    public Transform? BirdsEyeTransform => (Landscape ? birdsEyeTransformLandscape : birdsEyeTransformPortrait).OrNull();

    /// <summary>The top-down view is on or its transition runs.</summary>
    public bool BirdsEyeBusy => inBirdsEyeMode || currentBirdsEyeTransitionHandle.IsRunning;

    void CreateChargeSound() => psyCharge = AudioSystem.CreateInstance(psyChargeEvent);

    void StartEffects()
    {
        var passes = GetComponentsInChildren<BackgroundPostProcessingBehaviour>(false);
        // One material serves both the psychic and the power look: the first one among the active
        // child passes that has either property.
        psyPostMaterial = passes.Select(p => p.material).FirstOrDefault(m => m is not null && (m.HasProperty(KBringIn) || m.HasProperty(SBringIn)));
        deathMaterial = passes.Select(p => p.material).FirstOrDefault(m => m is not null && m.HasProperty(KDeathIn));
        if (psyPostMaterial is { } psy)
        {
            // The fades read their starting value from the material, so a value left above 0 would
            // show at once and make the first fade in start too high.
            if (psy.HasProperty(KBringIn)) psy.SetFloat(KBringIn, 0f);
            if (psy.HasProperty(SBringIn)) psy.SetFloat(SBringIn, 0f);
        }
        deathMaterial?.SetFloat(KDeathIn, 0f);
        // An authored intensity becomes the steady part while the current part still decays on
        // top: 0.3 starts as a total of 0.6 and settles at 0.3.
        if (persistentShake) persistentShakeIntensity = currentShakeIntensity;
        if (cameraTransform is not null) originalShakeLocalPosition = cameraTransform.localPosition;
        if (rewindPlane.Alive() && GameManager.StaticResources?.rewindSprite is { } sprite)
            foreach (var image in rewindPlane.GetComponentsInChildren<Image>(true)) image.sprite = sprite;
    }

    // ---- shake ----------------------------------------------------------------------------------

    public void Shake(float intensity, bool force) => currentShakeIntensity += intensity;

    public void SetShakePersistenca(bool persistent, float overridePersistence, bool useCurrentScreenShake)
    {
        // A positive override wins over the current intensity; with neither chosen, the earlier
        // persistent value stays in force.
        persistentShake = persistent;
        if (overridePersistence > 0f) persistentShakeIntensity = overridePersistence;
        else if (useCurrentScreenShake) persistentShakeIntensity = currentShakeIntensity;
    }

    /// <summary>How far the persistent shake has moved the camera from its rest position; zero in the top-down view.</summary>
    public Vector3 CurrentPersistentShakeOffset =>
        persistentShake && !BirdsEyeBusy && cameraTransform is { } t ? -(t.localPosition - originalShakeLocalPosition) : Vector3.Zero;

    void ScreenShake()
    {
        float total = (persistentShake ? persistentShakeIntensity : 0f) + currentShakeIntensity;
        if (total <= 0f)
        {
            currentShakeIntensity = MathF.Max(0f, currentShakeIntensity);
            if (_hapticsOn) HapticsManager.Instance.Disable();
            _hapticsOn = false;
            // Written on idle frames too, so a local position set by other code does not last
            // outside the top-down view.
            if (cameraTransform is { } rest) rest.localPosition = originalShakeLocalPosition;
            return;
        }
        HapticsManager.Instance.Set(total, true, -1f);
        _hapticsOn = true;
        // The random offset is added to the rest position and not to the last one, so the jitter
        // cannot add up to a drift.
        if (cameraTransform is { } t) t.localPosition = originalShakeLocalPosition + RandomRange.insideUnitSphere * total;
        if (currentShakeIntensity > 0f) currentShakeIntensity -= shakeDecay * Time.deltaTime;
        // The last decay step can land below zero; resetting here brings the camera to rest in
        // this frame instead of the next.
        if (currentShakeIntensity < 0f && !persistentShake)
        {
            currentShakeIntensity = 0f;
            if (cameraTransform is { } back) back.localPosition = originalShakeLocalPosition;
        }
    }

    // ---- looks ----------------------------------------------------------------------------------

    public void EnablePsyPostEffect() => kineticEffectHandle = RestartLook(kineticEffectHandle, KBringIn, 1f, true);
    public void DisablePsyPostEffect() => kineticEffectHandle = RestartLook(kineticEffectHandle, KBringIn, 0f, true);
    public void EnablePowerPostEffect() => powerEffectHandle = RestartLook(powerEffectHandle, SBringIn, 1f, false);
    public void DisablePowerPostEffect() => powerEffectHandle = RestartLook(powerEffectHandle, SBringIn, 0f, false);

    /// <summary>
    /// Stops the old fade first, as two of them would write the same property in turn. The psychic
    /// and power looks have separate handles and can run side by side.
    /// </summary>
    RoutineHandle RestartLook(RoutineHandle running, string property, float target, bool chargeSound)
    {
        StopRoutine(running);
        return StartRoutine(LookFade(property, target, chargeSound));
    }

    IEnumerator LookFade(string property, float target, bool chargeSound)
    {
        if (psyPostMaterial is not { } m) yield break;
        float start = m.GetFloat(property);
        // A look already within 0.01 of its target ends here, before the sound, so enabling it
        // again does not restart the charge.
        if (MathF.Abs(start - target) < 0.01f) yield break;
        if (chargeSound)
        {
            AudioSystem.AttachInstanceToGameObject(psyCharge, transform);
            if (target > 0.5f) psyCharge.Start();
            else psyCharge.Stop(AudioStopMode.AllowFadeOut);
        }
        yield return Fade(m, property, start, target);
    }

    /// <summary>Fades a material float over a quarter second, from the frame of the call; ends exactly on the target.</summary>
    static IEnumerator Fade(Material m, string property, float start, float target)
    {
        float timer = 0f;
        while (true)
        {
            // Time is added before the first write, so the first frame already moves the value.
            // With frames of 0.1 s, k runs 0.4, 0.8, then 1.2 clamped to 1, which writes the exact
            // target and ends.
            timer += Time.deltaTime;
            float k = Mathx.Clamp01(timer / LookFadeSeconds);
            m.SetFloat(property, Mathx.Lerp(start, target, k));
            if (k >= 1f) yield break;
            yield return null;
        }
    }

    /// <summary>The death look: in, held while the cat dies and no rewind runs, then out to exactly 0.</summary>
    public void EnablePlayerDeath()
    {
        StopRoutine(deathHandle);
        deathHandle = StartRoutine(DeathLook());
    }

    IEnumerator DeathLook()
    {
        if (deathMaterial is not { } m) yield break;
        // Starts from the material's present value, so a death during an earlier fade out rises
        // from there without a jump.
        yield return Fade(m, KDeathIn, m.GetFloat(KDeathIn), 1f);
        while (Player.Instance is { Dying: true } && RewindStack.Instance is not { isRewinding: true }) yield return null;
        // Reached when the player is gone, is no longer dying, or a rewind starts.
        yield return Fade(m, KDeathIn, m.GetFloat(KDeathIn), 0f);
        m.SetFloat(KDeathIn, 0f);
    }

    // ---- top-down view --------------------------------------------------------------------------

    public void ToggleBirdsEye()
    {
        // The flag flips at once, but on the way out the running handle keeps BirdsEyeBusy true,
        // so zoom, look and shake stay off until the normal pose is restored.
        inBirdsEyeMode = !inBirdsEyeMode;
        StopRoutine(currentBirdsEyeTransitionHandle);
        currentBirdsEyeTransitionHandle = StartRoutine(BirdsEyeTransition(inBirdsEyeMode));
        var walls = wallController.OrNull();
        if (inBirdsEyeMode)
        {
            walls?.DisableAllWalls(true);
            AudioSystem.PlayOneShot("event:/SFX/UI/InGame/UI_Game_Camera_Orientation_Birdseye");
        }
        else
        {
            if (walls is not null)
            {
                walls.EnableAllWalls(true);
                if (walls.hasInit && !walls.overideded) walls.UseAngle();
            }
            AudioSystem.PlayOneShot("event:/SFX/UI/InGame/UI_Game_Camera_Orientation_Normal");
        }
    }

    IEnumerator BirdsEyeTransition(bool entering)
    {
        if (cameraTransform is not { } t) yield break;
        var startPos = t.localPosition;
        var startRot = t.localRotation;
        float startFov = cachedCameras.Length > 0 && cachedCameras[0] ? cachedCameras[0].fieldOfView : NormalFieldOfView;
        // These defaults are the pose for leaving; entering replaces them below, though without a
        // top-down point the position stays at zero.
        Vector3 endPos = Vector3.Zero;
        Quaternion endRot = Quaternion.Identity;
        float endFov = NormalFieldOfView;
        if (entering)
        {
            endFov = BirdsEyeFieldOfView;
            if (BirdsEyeTransform is { } point)
                endPos = t.parent is { } p ? p.InverseTransformPoint(point.position) : point.position;
            // Looking straight down gives no heading, so the rig's forward serves as the up
            // direction and the view keeps the yaw it had. The result is then brought into the
            // parent's space, because the local rotation is what gets animated.
            var down = Quat.LookRotation(-Vector3.UnitY, transform.forward);
            endRot = t.parent is { } parent ? Quaternion.Inverse(parent.rotation) * down : down;
        }
        float timer = 0f;
        while (true)
        {
            timer += Time.deltaTime;
            float k = Mathx.Clamp01(timer / BirdsEyeSeconds);
            // Halfway in, at 0.25 s, a view that began at 60 degrees has narrowed to 40. A toggle
            // in mid-transition starts from the pose reached and again takes the full half second.
            foreach (var c in cachedCameras) if (c) c.fieldOfView = Mathx.Lerp(startFov, endFov, k);
            t.localPosition = Vector3.Lerp(startPos, endPos, k);
            t.localRotation = Quat.Slerp(startRot, endRot, k);
            if (k >= 1f) yield break;
            yield return null;
        }
    }
}

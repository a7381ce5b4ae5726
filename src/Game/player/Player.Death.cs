using Corvella.PsyPowers.Kinetic;
using Ostrevane.Achievements;

namespace Ostrevane;

// Deaths: the pose, sounds and effects of each kind, the electric and laser looks and their undo steps.
public partial class Player
{
    public string lazerShaderProperty = "_Lazer";
    public string altLazerShaderProperty = "_Lazer";
    public string alphaShaderProperty = "_Alpha";
    /// <summary>Scarf value of the dissolve; 1 is the normal look.</summary>
    public string scarflazerShaderProperty = "_Lazers";
    public string blowupShaderProperty = "_Lazer_Blow";
    public string shockShaderProperty = "_Electric";
    /// <summary>Dissolve curves; the last key of <see cref="lazerDeathCurve"/> is the dissolve's length.</summary>
    public AnimationCurve lazerDeathCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
    public AnimationCurve altLazerDeathCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
    public AnimationCurve lazerDeathCurveReversed = AnimationCurve.Linear(0f, 1f, 1f, 0f);
    public AnimationCurve altLazerDeathCurveReversed = AnimationCurve.Linear(0f, 1f, 1f, 0f);
    public ParticleSystem? shockParticles;

    public string FmodCrushDeathSfx = "event:/SFX/UI/InGame/UI_Game_Move_Invalid_Grid";
    public string FmodElectricDeathSfx = "event:/SFX/UI/InGame/UI_Game_Move_Invalid_Grid";
    public string FmodFireDeathSfx = "event:/SFX/UI/InGame/UI_Game_Move_Invalid_Grid";
    public string FmodEventDeathSFX = "event:/SFX/UI/InGame/UI_Player_Death";
    public string FmodEventDeathSnapshot = "snapshot:/Player_Death";

    [NonSerialized] EventInstance deathSFX, deathSnapShot;
    [NonSerialized] RoutineHandle _dissolveHandle;
    // the last death starts the world turn itself once its effect has played; not one during a world turn
    [NonSerialized] bool _deathStartsWorldTurn;

    public EventInstance DeathSfx => deathSFX;
    public EventInstance DeathSnapshot => deathSnapShot;

    /// <summary>
    /// Kills the cat with a kind of death. Refused (false, nothing changes) while the psi dash is dashing.
    /// Callers test <see cref="Dying"/> themselves.
    /// </summary>
    public bool Die(EDeathType deathType)
    {
        if (dashController.Alive() && dashController.isDashing) return false;
        CardManager.Instance?.SetLockCardState(true);
        Dying = true;
        // a held object is let go wherever it is, back where it was picked up
        if (KineticManipulator.Instance is { } kinetic)
        {
            kinetic.ReleaseTarget(true);
            CameraController.Instance?.WaitForRelease();
        }
        Routines.Run(StopMovement(0.25f));
        int buildIndex = SceneController.Instance?.CurrentScene ?? SceneManager.GetActiveScene().buildIndex;
        var scene = SceneManager.GetSceneByBuildIndex(buildIndex);
        AnalyticsManager.ReportPlayerDeath(deathType, scene.name, buildIndex);
        PlayerAnimator?.SetPlayDeathAnimation(deathType);
        Log.Info($"Player Death {deathType}");
        CameraController.Instance?.EnablePlayerDeath();
        if (deathSFX.IsValid) deathSFX.Start();
        if (deathSnapShot.IsValid) deathSnapShot.Start();
        AchievementManager.Instance?.TryUnlockDeathAchievement(deathType);
        onPlayerDeath.Invoke(deathType);

        _deathStartsWorldTurn = deathType is EDeathType.FloorShock or EDeathType.Lazer or EDeathType.Fire
            && GameManager.Instance is not { WorldTurnRunning: true };
        switch (deathType)
        {
            case EDeathType.FloorShock:
                PlayOneShot(FmodElectricDeathSfx);
                RewindStack.timelineRewindAvailable = false;
                SetShockDeathVFX();
                break;
            case EDeathType.Lazer:
            case EDeathType.Fire:
                PlayOneShot(FmodFireDeathSfx);
                RewindStack.timelineRewindAvailable = false;
                Routines.Kill(_dissolveHandle);
                _dissolveHandle = Routines.Run(LazerDeathVFX());
                break;
            default:
                PlayOneShot(FmodCrushDeathSfx);
                break;
        }
        return true;
    }

    void PlayOneShot(string path)
    {
        if (!string.IsNullOrEmpty(path)) AudioSystem.PlayOneShot(path, transform.position);
    }

    /// <summary>Waits <paramref name="dealy"/> seconds, then stops the running walk if it still runs.</summary>
    public System.Collections.IEnumerator StopMovement(float dealy)
    {
        yield return Wait.Seconds(dealy);
        if (movementHandle.IsRunning) Routines.Kill(movementHandle);
    }

    void StopDeathAudio()
    {
        if (deathSFX.IsValid) deathSFX.Stop(AudioStopMode.AllowFadeOut);
        if (deathSnapShot.IsValid) deathSnapShot.Stop(AudioStopMode.AllowFadeOut);
    }

    /// <summary>Sets every death look of the materials back to the living cat.</summary>
    void ClearDeathLooks()
    {
        if (catMaterial is { } cat)
        {
            cat.SetFloat(lazerShaderProperty, 0f);
            cat.SetFloat(alphaShaderProperty, 0f);
            cat.SetFloat(altLazerShaderProperty, 0f);
            cat.SetFloat(shockShaderProperty, 0f);
        }
        scarfMaterial?.SetFloat(scarflazerShaderProperty, 1f);
    }

    // ---- electric -----------------------------------------------------------------------------

    void SetShockDeathVFX()
    {
        shockParticles.OrNull()?.Play();
        catMaterial?.SetFloat(shockShaderProperty, 1f);
        RewindStack.Instance?.AddActionToStack(gameObject, SetShockDeathVFXReversed, false);
        if (_deathStartsWorldTurn) GameManager.Instance?.EndTurn(false);
        RewindStack.timelineRewindAvailable = true;
    }

    void SetShockDeathVFXReversed(GameObject owner, OnCompleteAction onComplete, bool skip)
    {
        shockParticles.OrNull()?.Stop();
        catMaterial?.SetFloat(shockShaderProperty, 0f);
        onComplete?.Invoke();
    }

    // ---- laser and fire -----------------------------------------------------------------------

    System.Collections.IEnumerator LazerDeathVFX()
    {
        yield return Dissolve(lazerDeathCurve, altLazerDeathCurve, false);
        if (playerCollider.Alive()) playerCollider.enabled = false;
        RewindStack.Instance?.AddActionToStack(gameObject, (_, done, _) => Routines.Run(LazerDeathVFXReversed(done)), false);
        if (_deathStartsWorldTurn) GameManager.Instance?.EndTurn(false);
        RewindStack.timelineRewindAvailable = true;
    }

    /// <summary>
    /// The dissolve played backwards (it ignores the skip flag), then the cat can be touched again. The fractions
    /// are clamped as on the way in, so the last frame's overshoot does not leave the scarf past its normal look.
    /// </summary>
    System.Collections.IEnumerator LazerDeathVFXReversed(OnCompleteAction? oc)
    {
        yield return Dissolve(lazerDeathCurveReversed, altLazerDeathCurveReversed, true);
        StopDeathAudio();
        oc?.Invoke();
        if (playerCollider.Alive()) playerCollider.enabled = true;
    }

    /// <summary>The dissolve over the laser curve's length: both curves by time, the blow-up and scarf by fraction.</summary>
    System.Collections.IEnumerator Dissolve(AnimationCurve curve, AnimationCurve altCurve, bool reversed)
    {
        float d = lazerDeathCurve.LastKeyTime;
        if (!(d > 0f)) yield break;
        yield return Tween.Steps(d, k =>
        {
            float t = k * d;
            WriteDissolve(curve.Evaluate(t), altCurve.Evaluate(t), reversed ? 1f - k : k, reversed ? k : 1f - k);
        });
        yield return null;
    }

    // with equal property names the alternate curve's value is the one that stays
    void WriteDissolve(float lazer, float altLazer, float blowUp, float scarf)
    {
        if (catMaterial is { } cat)
        {
            cat.SetFloat(lazerShaderProperty, lazer);
            cat.SetFloat(altLazerShaderProperty, altLazer);
            cat.SetFloat(alphaShaderProperty, lazer);
            cat.SetFloat(blowupShaderProperty, blowUp);
        }
        scarfMaterial?.SetFloat(scarflazerShaderProperty, scarf);
    }
}

namespace Ostrevane;

// The rewind look: the screen pass on the rig's camera, the rig's plane with its fast-forward and rewind
// indicators, the level's shader toggles, the death look's fade and the rewind button's highlights.
public partial class RewindStack
{
    const float DeathFadeSeconds = 0.3f;

    /// <summary>The level's shader toggles, collected at each scene load.</summary>
    [NonSerialized] public ToggleShaderValueOnRewind[] shaderRewinds = [];

    void OnSceneLoadedForLook(Scene scene, LoadSceneMode mode)
    {
        shaderRewinds = FindObjectsByType<ToggleShaderValueOnRewind>();
        if (scene.buildIndex >= 2) Routines.Run(ResetRewindPlaneNextFrame());
    }

    IEnumerator ResetRewindPlaneNextFrame()
    {
        yield return null;
        ResetRewindPlane();
    }

    /// <summary>Takes the rig's plane, pass and death pass afresh and switches the look off; without a rig it does nothing.</summary>
    public void ResetRewindPlane()
    {
        if (CameraController.Instance is not { } rig) return;
        rewindPlaneForIcons = rig.rewindPlane;
        if (rig.TargetCamera is { } cam)
        {
            postEffectRender = cam.GetComponent<PostEffectRender>();
            if (!postEffectRender)
            {
                postEffectRender = cam.gameObject.AddComponent<PostEffectRender>();
                postEffectRender.material = rewindPostEffectMaterial;
                postEffectRender.enabled = false;
            }
        }
        if (rewindPlaneForIcons.Alive())
        {
            rewindPlaneForIcons.SetActive(false);
            if (postEffectRender.Alive()) postEffectRender.enabled = false;
            CacheIndicators();
            fastForwardIndicator.OrNull()?.SetActive(false);
            rewindIndicator.OrNull()?.SetActive(false);
        }
        if (!deathMat) deathMat = rig.GetComponentInChildren<BackgroundPostProcessingBehaviour>(true);
        deathMat.OrNull()?.material?.SetFloat(DeathIn, 0f);
    }

    void EnsureScreenPass()
    {
        if (postEffectRender) return;
        if (CameraController.Instance?.TargetCamera is { } cam)
        {
            postEffectRender = cam.gameObject.AddComponent<PostEffectRender>();
            postEffectRender.material = rewindPostEffectMaterial;
        }
    }

    void SetRewindLook(bool on)
    {
        if (postEffectRender.Alive()) postEffectRender.enabled = on;
        rewindPlaneForIcons.OrNull()?.SetActive(on);
        rewindIndicator.OrNull()?.SetActive(on);
        fastForwardIndicator.OrNull()?.SetActive(false);
        foreach (var toggle in shaderRewinds)
        {
            if (!toggle) continue;
            if (on) toggle.OnRewindStart();
            else toggle.OnRewindStop();
        }
    }

    /// <summary>The death look fades from full to nothing over 0.3 s and ends at exactly 0.</summary>
    IEnumerator FadeOutDeathLook()
    {
        float t = 0f;
        while (true)
        {
            t += Time.deltaTime;
            float k = Mathx.Clamp01(t / DeathFadeSeconds);
            deathMat.OrNull()?.material?.SetFloat(DeathIn, Mathx.Lerp(1f, 0f, k));
            if (k >= 1f) yield break;
            yield return null;
        }
    }

    /// <summary>Shows the fast-forward indicator on the plane with the screen pass (each part only when it exists).</summary>
    public void ActivateFastForward()
    {
        if (postEffectRender.Alive()) postEffectRender.enabled = true;
        rewindPlaneForIcons.OrNull()?.SetActive(true);
        fastForwardIndicator.OrNull()?.SetActive(true);
        rewindIndicator.OrNull()?.SetActive(false);
    }

    /// <summary>Switches the screen pass and both indicators off (each part only when it exists).</summary>
    public void DeactivateFastForward()
    {
        if (postEffectRender.Alive()) postEffectRender.enabled = false;
        rewindPlaneForIcons.OrNull()?.SetActive(false);
        fastForwardIndicator.OrNull()?.SetActive(false);
        rewindIndicator.OrNull()?.SetActive(false);
    }

    public void DisableRewindPlane() => DeactivateFastForward();

    public bool HasValidRewindPlane() => rewindPlaneForIcons.Alive();

    public bool RewindPlaneActive() => rewindPlaneForIcons.Alive() && rewindPlaneForIcons.activeInHierarchy;

    /// <summary>Takes the indicators from the rewind plane: child 0 fast-forward, child 1 rewind.</summary>
    public void CacheIndicators()
    {
        if (!rewindPlaneForIcons.Alive()) return;
        var t = rewindPlaneForIcons.transform;
        fastForwardIndicator = t.childCount > 0 ? t.GetChild(0).gameObject : null;
        rewindIndicator = t.childCount > 1 ? t.GetChild(1).gameObject : null;
    }

    /// <summary>Flashes the rewind button: each highlight and its outline are switched on exactly when the highlight's object is shown.</summary>
    public void HighlightRewind()
    {
        for (int i = 0; i < highlight.Length; i++)
        {
            if (highlight[i] is not { } h || !h) continue;
            bool on = h.gameObject.activeInHierarchy;
            if (i < outline.Length && outline[i] is { } o && o) o.enabled = on;
            h.enabled = on;
        }
    }

    /// <summary>Switches every outline of the rewind button off.</summary>
    public void DisableOutline()
    {
        foreach (var o in outline) if (o.Alive()) o.enabled = false;
    }
}

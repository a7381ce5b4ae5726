using Mindpaw.Engine;
using Mindpaw.Engine.Audio;
using Mindpaw.Engine.UI;

namespace Mindpaw.Desktop.Samples;

/// <summary>
/// Drives the effects sample: the timeline's signals burst the sparks and freeze a blurred frame under a
/// panel; every sound that starts is written on the sound label (the window may have no audio device).
/// </summary>
public sealed class EffectsSampleDriver : ScriptBehaviour
{
    public ParticleSystem? sparks;
    public BlurEffect? blur;
    public GameObject? frozenPanel;
    public Text? soundLabel;

    protected override void OnEnable() => AudioSystem.InstanceStarted += OnSound;
    protected override void OnDisable() => AudioSystem.InstanceStarted -= OnSound;

    void OnSound(EventInstance e)
    {
        if (soundLabel) soundLabel!.text = "Sound: <color=#FFD27A>" + e.Path + "</color>";
    }

    public void Burst() => sparks?.Play();

    public void Freeze()
    {
        if (!blur) return;
        blur!.enabled = true;
        blur.strength = 0.85f;
        blur.CacheNextFrame();
        frozenPanel?.SetActive(true);
    }

    public void Release()
    {
        if (!blur) return;
        blur!.ReleaseCachedFrame();
        blur.enabled = false;
        frozenPanel?.SetActive(false);
    }
}

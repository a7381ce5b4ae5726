using System.Collections;
using Raylib_cs;
using R = Raylib_cs.Raylib;

namespace Mindpaw.Engine.RaylibBackend;

/// <summary>
/// Keys of development builds for looking at the rendering effects: F2 freezes a blurred frame with the
/// blurring camera off (again: releases it), F3 bursts every particle system, F4 steps the screen looks of
/// full-screen passes (psychic, power, death, off), F5 steps the colour-blind filter modes.
/// </summary>
internal static class DevKeys
{
    static int _look;
    static readonly string[] Looks = ["_K_Bring_In", "_S_Bring_In", "_Death_In"];

    public static void Install() => RaylibBackend.AddPoller("dev keys", 900, Poll);

    static void Poll()
    {
        if (!Application.isDevelopmentBuild) return;
        if (Pressed(KeyboardKey.F2, KeyCode.F2)) ToggleFrozenBlur();
        if (Pressed(KeyboardKey.F3, KeyCode.F3))
            foreach (var ps in RenderRegistry.ParticleSystems.ToArray()) ps.Emit(40);
        if (Pressed(KeyboardKey.F4, KeyCode.F4)) StepLook();
        if (Pressed(KeyboardKey.F5, KeyCode.F5))
            foreach (var f in EngineObject.FindObjectsByType<ColorBlindFilter>())
            {
                f.mode = (f.mode + 1) % ColorBlindFilter.ModeCount;
                Log.Info($"Colour-blind mode {f.mode}");
            }
    }

    // a scripted input file can press them too (the window's own keys arrive through raylib)
    static bool Pressed(KeyboardKey key, KeyCode code) =>
        R.IsKeyPressed(key) || (Input.source is ScriptedInputSource && Input.GetKeyDown(code));

    /// <summary>Blurs and freezes the frame of the first blur effect's camera, or releases it.</summary>
    public static void ToggleFrozenBlur()
    {
        var blur = EngineObject.FindFirstObjectByType<BlurEffect>(FindObjectsInactive.Include);
        if (blur is null) { Log.Info("No blur effect in the loaded scenes"); return; }
        var cam = blur.GetComponent<Camera>();
        if (blur.hasCachedFrame || blur.isCaching)
        {
            blur.ReleaseCachedFrame();
            blur.strength = 0f;
            blur.enabled = false;
            if (cam is not null) cam.enabled = true;
            return;
        }
        blur.enabled = true;
        blur.strength = 1f;
        blur.CacheNextFrame();
        Routines.Run(SwitchOffWhenCached(blur, cam));
    }

    static IEnumerator SwitchOffWhenCached(BlurEffect blur, Camera? cam)
    {
        while (blur && blur.isCaching) yield return null;
        if (cam && blur && blur.hasCachedFrame) cam!.enabled = false;
    }

    static void StepLook()
    {
        _look = (_look + 1) % (Looks.Length + 1);
        foreach (var pass in EngineObject.FindObjectsByType<FullScreenPass>())
        {
            if (pass.material is not { } m) continue;
            for (int i = 0; i < Looks.Length; i++)
                if (m.HasProperty(Looks[i])) m.SetFloat(Looks[i], i == _look ? 1f : 0f);
        }
        Log.Info(_look < Looks.Length ? $"Screen look {Looks[_look]}" : "Screen looks off");
    }
}

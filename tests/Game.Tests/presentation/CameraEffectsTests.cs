/*
 * Tests the camera rig's timed effects by counting frames: the fades of the screen look, one-off
 * and persistent shakes with their vibration, and the move into and out of the top-down view.
 * BuildWithLook extends the base class's Build with a look material, a top-down pose and a record
 * of started sounds, and the tests then call the rig and step it with Frame. The expected values
 * rest on a fade or move taking its first step inside the call itself, so n frames after a call n
 * + 1 steps are done.
 */
using Corvella;
using Mindpaw.Engine;
using Mindpaw.Engine.Audio;
using Ostrevane;

namespace Game.Tests;

/// <summary>The rig's looks, shakes and top-down view on a fixed clock of 60 frames a second.</summary>
public class CameraEffectsTests : CameraRigTest
{
    Material look = null!;
    readonly List<string> started = new();

    /// <summary>
    /// The setup callback runs before the rig's first frame. The material gets values other than
    /// zero there, so that a reading of zero afterwards proves that the rig itself resets the looks
    /// at its start.
    /// </summary>
    CameraController BuildWithLook(Action<CameraController>? setup = null)
    {
        HapticsManager.Init();
        AudioSystem.InstanceStarted += i => started.Add(i.Path);
        Build(r =>
        {
            var pass = cam.gameObject.AddComponent<BackgroundPostProcessingBehaviour>();
            pass.material = look = new Material("ScreenLook");
            look.SetFloat(CameraController.KBringIn, 0.7f);
            look.SetFloat(CameraController.KDeathIn, 0.4f);
            var top = Child(r.gameObject, "Top");
            top.transform.localPosition = new Vector3(0, 16, 0);
            r.birdsEyeTransformPortrait = top.transform;
            setup?.Invoke(r);
        });
        return rig;
    }

    float K => look.GetFloat(CameraController.KBringIn);
    float S => look.GetFloat(CameraController.SBringIn);
    float Death => look.GetFloat(CameraController.KDeathIn);

    /// <summary>
    /// A quarter second is 15 steps. The first reading, taken before any frame, is already 1/15;
    /// the fifteenth is 1, and the frames after it must not overshoot.
    /// </summary>
    [Fact]
    public void The_looks_start_at_zero_and_fade_in_over_a_quarter_second_from_the_frame_of_the_call()
    {
        BuildWithLook();
        Assert.Equal((0f, 0f, 0f), (K, S, Death));

        rig.EnablePsyPostEffect();
        var seen = new List<float> { K };
        for (int i = 0; i < 16; i++) { Frame(); seen.Add(K); }

        for (int i = 0; i < 15; i++) Assert.Equal((i + 1) / 15f, seen[i], 3);
        Assert.Equal(1f, seen[^1]);
        Assert.Equal(0f, S);
        Assert.Equal(1, started.Count(p => p == "event:/SFX/Player/Player_Psi_Charge"));
    }

    /// <summary>
    /// Five frames after the call six steps are done, so the value is 1 - 6/15 = 0.6. The reversal
    /// starts a full fade of 15 steps from there, and its first step gives 0.6 + 0.4/15, about
    /// 0.627, with no jump to either end.
    /// </summary>
    [Fact]
    public void A_repeated_call_changes_nothing_and_a_reversal_mid_fade_fades_back_from_the_present_value()
    {
        BuildWithLook();
        rig.EnablePowerPostEffect();
        Frame(16);
        rig.EnablePowerPostEffect();
        Assert.Equal(1f, S);
        Assert.False(rig.powerEffectHandle.IsRunning);

        rig.DisablePowerPostEffect();
        Frame(5);
        float mid = S;
        Assert.Equal(1f - 6f / 15f, mid, 3);
        rig.EnablePowerPostEffect();
        Assert.Equal(mid + (1f - mid) / 15f, S, 3);
        Frame(15);
        Assert.Equal(1f, S);
        Assert.Equal(0f, K);
    }

    /// <summary>
    /// The first call comes while the look is already out and must leave the loop stopped. Only
    /// after the look has been on does putting it out have a playing loop to end.
    /// </summary>
    [Fact]
    public void The_charge_loop_stops_once_when_the_psychic_look_goes_out_and_not_again_while_it_is_out()
    {
        BuildWithLook();
        rig.DisablePsyPostEffect();
        Assert.Equal(PlaybackState.Stopped, rig.psyCharge.PlaybackState);
        rig.EnablePsyPostEffect();
        Frame(16);
        Assert.Equal(PlaybackState.Playing, rig.psyCharge.PlaybackState);
        rig.DisablePsyPostEffect();
        Frame(20);
        Assert.Equal(0f, K);
        Assert.NotEqual(PlaybackState.Playing, rig.psyCharge.PlaybackState);
    }

    /// <summary>
    /// The look has no fixed length: it stays at 1 for as long as the cat is dying and no rewind is
    /// held. Either ending starts the fade in the next frame, which takes one step of 15, and 14
    /// more frames bring it to exactly 0.
    /// </summary>
    [Theory]
    [InlineData("the cat stops dying")]
    [InlineData("a rewind starts")]
    public void The_death_look_holds_while_the_cat_dies_and_fades_out_to_exactly_zero(string ending)
    {
        BuildWithLook();
        var cat = new GameObject("Player").AddComponent<Player>();
        new GameObject("Stack").AddComponent<RewindStack>();
        cat.Dying = true;

        rig.EnablePlayerDeath();
        Frame(15);
        Assert.Equal(1f, Death);
        Frame(120);
        Assert.Equal(1f, Death);

        if (ending == "a rewind starts") RewindStack.holdRewind = true;
        else cat.Dying = false;
        Frame();
        Assert.Equal(1f - 1f / 15f, Death, 3);
        Frame(14);
        Assert.Equal(0f, Death);
        Assert.False(rig.deathHandle.IsRunning);
    }

    /// <summary>
    /// Three quarters of a second is 45 frames. One frame, the loop's 44 and the last 2 make 47,
    /// just past the end, when the camera must be back at rest exactly and the vibration off.
    /// </summary>
    [Fact]
    public void A_one_off_shake_shakes_within_its_strength_and_is_gone_after_three_quarters_of_a_second()
    {
        BuildWithLook();
        var rest = rig.cameraTransform!.localPosition;
        rig.Shake(0.15f, false);
        Frame();
        Assert.True(HapticsManager.Instance.Level > 0.14f);
        float furthest = 0f;
        for (int i = 0; i < 44; i++)
        {
            // The distance is read before the frame is run, so the samples cover the frames in
            // which the shake is still going.
            furthest = MathF.Max(furthest, Vector3.Distance(rest, rig.cameraTransform.localPosition));
            Frame();
        }
        Assert.InRange(furthest, 0.001f, 0.15f);
        Frame(2);
        Assert.Equal(0f, rig.currentShakeIntensity);
        Assert.Equal(rest, rig.cameraTransform.localPosition);
        Assert.Equal(0f, HapticsManager.Instance.Level);
    }

    [Fact]
    public void Ending_the_persistent_shake_during_a_one_off_shake_lets_both_die_out_and_stops_the_vibration()
    {
        BuildWithLook();
        rig.SetShakePersistenca(true, 0.3f, true);
        Frame(30);
        Assert.True(rig.cameraTransform!.localPosition != Vector3.Zero);
        Assert.Equal(0.3f, HapticsManager.Instance.Level, 3);

        // The one-off shake overlaps the persistent one, so ending the latter must not leave the
        // other's strength or vibration behind. The 30 frames at the end show that the shake
        // doesn't come back.
        rig.Shake(0.1f, false);
        Frame();
        rig.SetShakePersistenca(false, -1f, true);
        Frame(60);

        Assert.Equal(0f, rig.currentShakeIntensity);
        Assert.Equal(Vector3.Zero, rig.cameraTransform.localPosition);
        Assert.Equal(0f, HapticsManager.Instance.Level);
        Frame(30);
        Assert.Equal(Vector3.Zero, rig.cameraTransform.localPosition);
    }

    /// <summary>
    /// The offset has the opposite sign to the shake transform's local position: adding it to that
    /// position leads back to rest, which is zero here.
    /// </summary>
    [Fact]
    public void The_persistent_shake_offset_is_the_camera_s_way_from_rest_and_zero_in_the_top_down_view()
    {
        BuildWithLook();
        rig.SetShakePersistenca(true, 0.5f, false);
        Frame();
        var offset = rig.CurrentPersistentShakeOffset;
        Assert.NotEqual(Vector3.Zero, offset);
        Assert.Equal(-rig.cameraTransform!.localPosition, offset);

        rig.ToggleBirdsEye();
        Frame();
        Assert.Equal(Vector3.Zero, rig.CurrentPersistentShakeOffset);
        Frame(40);
        Assert.Equal(Vector3.Zero, rig.CurrentPersistentShakeOffset);
    }

    /// <summary>
    /// The 60 frames spent in the top-down view are longer than a whole one-off shake, yet the
    /// strength stays at 0.1. Leaving takes 30 frames, so by frame 31 the shake has begun to die
    /// down.
    /// </summary>
    [Fact]
    public void A_shake_in_the_top_down_view_waits_until_the_view_is_left()
    {
        BuildWithLook();
        rig.ToggleBirdsEye();
        Frame(40);
        var top = rig.cameraTransform!.localPosition;
        rig.Shake(0.1f, false);
        Frame(60);
        Assert.Equal(0.1f, rig.currentShakeIntensity);
        Assert.Equal(top, rig.cameraTransform.localPosition);

        rig.ToggleBirdsEye();
        Frame(31);
        Assert.True(rig.currentShakeIntensity < 0.1f);
    }

    /// <summary>
    /// A move takes 30 frames and changes the field of view between 60 and 20. Sixteen steps into
    /// the way back it is 20 + 40 × 16/30, about 41.3.
    /// </summary>
    [Fact]
    public void The_top_down_view_ends_exactly_on_its_pose_and_toggled_twice_inside_half_a_second_reverses_from_where_it_was()
    {
        BuildWithLook();
        var shake = rig.cameraTransform!;
        var point = rig.birdsEyeTransformPortrait!;
        rig.ToggleBirdsEye();
        Frame(30);
        Assert.Equal(point.position, shake.position);
        Assert.Equal(20f, cam.fieldOfView);
        Assert.True(Vector3.Distance(-Vector3.UnitY, shake.forward) < 1e-4f);
        float zoomIn = rig.targetZoom;
        // The wheel must not change the zoom target in this view, or the camera would come back to
        // another distance than it left.
        Pointer.Wheel(3);
        Frame();
        Assert.Equal(zoomIn, rig.targetZoom);

        rig.ToggleBirdsEye();
        Frame(15);
        var halfWay = shake.localPosition;
        Assert.Equal(20f + 40f * 16f / 30f, cam.fieldOfView, 3);
        rig.ToggleBirdsEye();
        Frame();
        // One frame after the reversal the camera must still be near the point where it turned
        // round, not back at the ground pose to start the move afresh.
        Assert.True(Vector3.Distance(halfWay, shake.localPosition) < Vector3.Distance(halfWay, Vector3.Zero));
        Frame(29);
        Assert.Equal(point.position, shake.position);
        rig.ToggleBirdsEye();
        Frame(30);
        Assert.Equal(Vector3.Zero, shake.localPosition);
        Assert.Equal(Quaternion.Identity, shake.localRotation);
        Assert.Equal(60f, cam.fieldOfView);
        Assert.False(rig.BirdsEyeBusy);
    }
}

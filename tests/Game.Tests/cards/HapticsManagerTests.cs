/*
 * Checks where HapticsManager.Set sends a request: to the phone's amplitude by default, or to the
 * motors of the joystick that Pad() makes the primary input. Results are read back from
 * LastPhoneAmplitude or the pad's own motors. Tests that need a pad must call Pad() before Set,
 * since the constructor only creates the core and the input actor.
 */
using Corvella;
using Mindpaw.Engine;

namespace Game.Tests;

public class HapticsManagerTests : GameTest
{
    readonly Fixture.Core core;
    readonly ControllerManager input;

    public HapticsManagerTests()
    {
        core = Fixture.GameCore();
        input = Fixture.Actor<ControllerManager>("Input");
    }

    /// <summary>
    /// 0.5 gives 80; 0.1 gives 16, raised to 40; 2 gives 320, cut to 255; 0.253125 gives 40.5,
    /// which comes out as 40.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 80)]
    [InlineData(0.1f, 40)]
    [InlineData(2f, 255)]
    [InlineData(0.253125f, 40)]
    [InlineData(0f, 0)]
    [InlineData(-1f, 0)]
    public void On_touch_a_phone_pulse_is_the_value_times_160_within_40_to_255_and_zero_or_less_stops(float value, int amplitude)
    {
        // Leaves 160 behind, so the zero cases must really stop a running pulse.
        HapticsManager.Instance.Set(1f, false, 0.15f);
        HapticsManager.Instance.Set(value, false, 0.15f);
        Assert.Equal(amplitude, HapticsManager.LastPhoneAmplitude);
    }

    Joystick Pad()
    {
        var source = new ScriptedInputSource();
        Input.source = source;
        source.ConnectPad(0);
        Frame(2);
        var pad = Input.joysticks[0];
        input.lastPlayedController = pad;
        input.CurrentPrimaryInputMethodIsController = true;
        return pad;
    }

    /// <summary>
    /// At intensity 0.5 a request of 0.25 becomes 0.125, below the running 0.8; a request of 2
    /// becomes 1 and wins.
    /// </summary>
    [Theory]
    [InlineData(false, 0.25f, 0.8f)]
    [InlineData(true, 0.25f, 0.125f)]
    [InlineData(false, 2f, 1f)]
    public void A_pad_vibrates_at_the_settings_intensity_and_a_weaker_request_keeps_a_stronger_motor_unless_it_overrides(bool overrideIfSmaller, float second, float motor)
    {
        core.Game.settings!.gamepadVibrationIntensity = 0.5f;
        var pad = Pad();
        pad.SetVibration(0.8f, 0.8f);
        HapticsManager.Instance.Set(second, overrideIfSmaller, -1f);
        Assert.Equal(motor, pad.GetVibration(0), 3);
    }

    [Fact]
    public void A_timed_pad_vibration_stops_after_its_duration_and_switched_off_vibration_does_nothing()
    {
        var pad = Pad();
        HapticsManager.Instance.Set(0.5f, false, 0.2f);
        Assert.Equal(0.5f, pad.GetVibration(1), 3);
        Frame(6);
        Assert.True(pad.GetVibration(1) > 0f);
        Frame(10);
        Assert.Equal(0f, pad.GetVibration(1));

        core.Game.SettingsSaveData.enableVibration = false;
        HapticsManager.Instance.Set(0.5f, false, -1f);
        input.CurrentPrimaryInputMethodIsController = false;
        HapticsManager.Instance.Set(0.5f, false, -1f);
        Assert.Equal((0f, 0), (pad.GetVibration(0), HapticsManager.LastPhoneAmplitude));
    }
}

/*
 * Tests the audio system's core: buses, snapshots, parameters, event instances, 3D placement and
 * bank loading. A test usually creates an instance by path, starts it and steps time with Frame or
 * Seconds, then compares the system's own state with the voices recorded by Backend. State such as
 * PlaybackState often changes within the call, while voice volume, pan and pause are checked after
 * a frame has passed them on. Tests that load no bank rely on the banks being loaded at the first
 * lookup.
 */
using System.Numerics;
using Mindpaw.Engine;
using Mindpaw.Engine.Audio;
using Xunit;

namespace Engine.Tests;

public class AudioTests : AudioTest
{
    const string Master = "Bus:/Master", Sfx = "Bus:/Master/SFXMaster", Music = "Bus:/Master/MasterMusic";

    [Fact]
    public void BusVolumeMultipliesDownTheHierarchyAndPauseReachesEverythingBelow()
    {
        Assert.Equal(AudioResult.Ok, AudioSystem.LoadBank("Master Bank"));
        var master = AudioSystem.GetBus(Master);
        var sfx = AudioSystem.GetBus(Sfx);
        Assert.Equal(master, sfx.Parent);
        master.SetVolume(0.5f);
        sfx.SetVolume(0.5f);
        var loop = AudioSystem.CreateInstance("event:/Loop");
        loop.Start();
        Frame();

        // A bus keeps its own volume apart from the product with its parents: 0.5 stays, while 0.5
        // * 0.5 gives a final volume of 0.25.
        Assert.Equal(0.5f, sfx.Volume);
        Assert.Equal(0.25f, sfx.FinalVolume, 1e-4f);
        // The music bus was left at 1, so only the master's half applies to it.
        Assert.Equal(0.5f, AudioSystem.GetBus(Music).FinalVolume, 1e-4f);
        Assert.Equal(0.25f, Backend.Only("event:/Loop").Volume, 1e-4f);

        master.SetPaused(true);
        float before = loop.TimelinePosition;
        Frame(10);
        // Pausing a parent does not set the child's own flag. It shows only in EffectivelyPaused,
        // so resuming the master needs no change to the child.
        Assert.False(sfx.Paused);
        Assert.True(sfx.EffectivelyPaused);
        Assert.True(Backend.Only("event:/Loop").Paused);
        // Ten frames passed while paused and the timeline must not have moved at all.
        Assert.Equal(before, loop.TimelinePosition);

        master.SetPaused(false);
        Frame(10);
        Assert.False(Backend.Only("event:/Loop").Paused);
        Assert.True(loop.TimelinePosition > before);
    }

    [Fact]
    public void SnapshotsBlendTheirBusVolumesInAndOutAndCombine()
    {
        var sfx = AudioSystem.GetBus(Sfx);
        var music = AudioSystem.GetBus(Music);
        var pause = AudioSystem.CreateInstance("snapshot:/Pause"); // fades in over 0.5 s to 0.5, out over 1 s
        Assert.True(pause.IsSnapshot);
        pause.Start();
        Seconds(0.25f);
        // Halfway through the fade-in, the bus is halfway from 1 to 0.5, which is 0.75.
        Assert.Equal(0.75f, sfx.FinalVolume, 0.01f);
        Seconds(0.5f);
        Assert.Equal(0.5f, sfx.FinalVolume, 1e-4f);
        Assert.Equal(1f, music.FinalVolume);
        // A snapshot scales the final volume and leaves the volume set on the bus untouched.
        Assert.Equal(1f, sfx.Volume);

        var duck = AudioSystem.CreateInstance("snapshot:/Duck"); // no fade: at once
        duck.Start();
        // Both snapshots act on this bus and multiply: 0.5 from Pause times 0.5 from Duck. No
        // frame is stepped, as a snapshot without a fade must apply within Start.
        Assert.Equal(0.25f, sfx.FinalVolume, 1e-4f);
        Assert.Equal(0.2f, music.FinalVolume, 1e-4f);

        pause.Stop(AudioStopMode.AllowFadeOut);
        Seconds(0.5f);
        Assert.Equal(PlaybackState.Stopping, pause.PlaybackState);
        // Half of the one-second fade-out has brought Pause back to 0.75, and Duck still halves
        // that, giving 0.375.
        Assert.Equal(0.5f * 0.75f, sfx.FinalVolume, 0.01f);
        // This makes 1.05 seconds since the stop, just past the fade, so only Duck's 0.5 remains.
        Seconds(0.55f);
        Assert.Equal(PlaybackState.Stopped, pause.PlaybackState);
        Assert.Equal(0.5f, sfx.FinalVolume, 1e-4f);

        duck.Stop(AudioStopMode.Immediate);
        Assert.Equal(1f, sfx.FinalVolume);
        Assert.Equal(1f, music.FinalVolume);
    }

    /// <summary>
    /// Speed runs from 0 to 2 and starts at 1. Values outside are clamped and still give Ok, so 5
    /// becomes 2 and -1 becomes 0. NaN cannot be clamped and is refused, and names are
    /// case-sensitive; in both of these cases the old value stays.
    /// </summary>
    [Theory]
    [InlineData("Speed", 1.5f, AudioResult.Ok, 1.5f)]
    [InlineData("Speed", 5f, AudioResult.Ok, 2f)]
    [InlineData("Speed", -1f, AudioResult.Ok, 0f)]
    [InlineData("Speed", float.NaN, AudioResult.InvalidParameter, 1f)]
    [InlineData("speed", 1.5f, AudioResult.ParameterNotFound, 1f)]
    public void ParametersAreClampedToTheirRangeAndUnknownNamesAreAnError(string name, float value, AudioResult expected, float speedAfter)
    {
        var loop = AudioSystem.CreateInstance("event:/Loop");
        Assert.Equal(expected, loop.SetParameter(name, value));
        Assert.Equal(AudioResult.Ok, loop.GetParameter("Speed", out var speed));
        Assert.Equal(speedAfter, speed);
    }

    [Fact]
    public void UnknownParameterLogsOncePerEventAndReadsAsAnError()
    {
        var loop = AudioSystem.CreateInstance("event:/Loop");
        Assert.Equal(AudioResult.ParameterNotFound, loop.SetParameter("Nope", 1f));
        Assert.Equal(AudioResult.ParameterNotFound, loop.GetParameter("Nope", out var v));
        Assert.Equal(0f, v);
        // The write and the read both missed, but the same event and name are logged once.
        Assert.Single(Problems, p => p.Contains("'Nope'"));
    }

    [Fact]
    public void ReleaseParameterLetsALoopFadeOut()
    {
        var loop = AudioSystem.CreateInstance("event:/Loop");
        loop.SetParameter("Robot_Move", 1f);
        Assert.Equal(PlaybackState.Stopped, loop.PlaybackState); // not playing: nothing to release
        // The parameter goes back to 0 before the start, so that setting it to 1 below is a change
        // made while the loop is playing.
        loop.SetParameter("Robot_Move", 0f);
        loop.Start();
        Frame();
        loop.SetParameter("Robot_Move", 1f);
        Assert.Equal(PlaybackState.Stopping, loop.PlaybackState);
        Seconds(0.25f);
        // A quarter of a second is half of the loop's 0.5-second fade. The tolerance leaves room
        // for whole frames.
        Assert.Equal(0.5f, Backend.Only("event:/Loop").Volume, 0.05f);
        Seconds(0.3f);
        Assert.Equal(PlaybackState.Stopped, loop.PlaybackState);
        Assert.Empty(Backend.Playing);
    }

    [Fact]
    public void OneShotPlaysItsLengthThenItsInstanceIsGone()
    {
        var started = new List<string>();
        AudioSystem.InstanceStarted += i => started.Add(i.Path);
        AudioSystem.PlayOneShot("event:/Click", new Vector3(1, 2, 3));
        var shot = Assert.Single(AudioSystem.Instances);
        Assert.Equal(new Vector3(1, 2, 3), shot.Position);
        Assert.Equal(["event:/Click"], started);

        // The click lasts about half a second: it must still sound after 0.45 seconds and be gone
        // after 0.55.
        Seconds(0.45f);
        Assert.Equal(PlaybackState.Playing, shot.PlaybackState);
        Assert.Single(Backend.Playing);
        Seconds(0.1f);
        Assert.False(shot.IsValid);
        Assert.Empty(AudioSystem.Instances);
        Assert.Empty(Backend.Playing);
        // The one-shot released its own instance at the end, so a handle kept from earlier reports
        // an error instead of restarting it.
        Assert.Equal(AudioResult.InvalidHandle, shot.Start());
    }

    [Fact]
    public void StopImmediateEndsAtOnceAndStartRestartsAPlayingInstance()
    {
        var music = AudioSystem.CreateInstance("event:/Music");
        music.Start();
        Seconds(1f);
        music.Start();
        Frame();
        Assert.Equal(2, Backend.Voices.Count); // the restart begins a new voice
        Assert.Single(Backend.Playing);
        // The second start rewinds the timeline; without that it would stand at about one second.
        Assert.True(music.TimelinePosition < 0.1f);

        music.Stop(AudioStopMode.Immediate);
        Assert.Equal(PlaybackState.Stopped, music.PlaybackState);
        Frame();
        Assert.Empty(Backend.Playing);
        Assert.True(music.IsValid); // not released: it can start again
    }

    [Fact]
    public void ScheduledStartWaitsOutItsDelayBeforeSounding()
    {
        var music = AudioSystem.CreateInstance("event:/Music");
        // The delay is counted in output samples, so half the sample rate means 0.5 seconds. The
        // checks at 0.4 and 0.55 seconds lie on either side of it.
        music.SetProperty(EventProperty.ScheduleDelay, AudioSystem.OutputSampleRate / 2f);
        music.Start();
        Seconds(0.4f);
        Assert.Equal(PlaybackState.Starting, music.PlaybackState);
        Assert.Empty(Backend.Playing);
        Seconds(0.15f);
        Assert.Equal(PlaybackState.Playing, music.PlaybackState);
        Assert.Single(Backend.Playing);
    }

    [Fact]
    public void ThreeDimensionalEventsFollowTheirObjectAndAreHeardFromTheListener()
    {
        var ears = new GameObject("ears").AddComponent<AudioListener>();
        var robot = new GameObject("robot");
        var loop = AudioSystem.CreateInstance("event:/Loop"); // heard fully within 1, silent beyond 11
        AudioSystem.AttachInstanceToGameObject(loop, robot.transform);
        loop.Start();
        robot.transform.position = new Vector3(6, 0, 0);
        Frame();
        Assert.Equal(new Vector3(6, 0, 0), loop.Position);
        var voice = Backend.Only("event:/Loop");
        // The volume falls linearly between the two distances: at 6 it is 1 - (6 - 1) / (11 - 1),
        // which is 0.5.
        Assert.Equal(0.5f, voice.Volume, 1e-4f);
        Assert.Equal(1f, voice.Pan, 1e-4f); // to the listener's right

        ears.transform.position = new Vector3(20, 0, 0);
        Frame();
        // The listener is now 14 away, beyond the range of 11, and the robot lies on its left. The
        // voice object is the same one, updated in place.
        Assert.Equal(0f, voice.Volume);
        Assert.Equal(-1f, voice.Pan, 1e-4f);

        EngineObject.Destroy(robot);
        Frame(2);
        Assert.Null(loop.AttachedTo);
        // Losing the object ends the attachment but not the sound, which stays at the last known
        // position.
        Assert.Equal(new Vector3(6, 0, 0), loop.Position);
    }

    [Fact]
    public void UnknownPathsLogOnceAndGiveInvalidHandlesThatDoNothing()
    {
        var a = AudioSystem.CreateInstance("event:/Nope");
        var b = AudioSystem.CreateInstance("event:/Nope");
        AudioSystem.PlayOneShot("event:/Nope");
        Assert.Equal(AudioResult.EventNotFound, AudioSystem.GetEvent("event:/Nope", out var desc));
        Assert.False(desc.IsValid);
        Assert.False(a.IsValid);
        Assert.Equal(AudioResult.InvalidHandle, b.Start());
        Assert.Equal(AudioResult.InvalidHandle, b.SetParameter("Speed", 1f));
        Assert.Equal(AudioResult.InvalidHandle, b.Stop(AudioStopMode.Immediate));
        Assert.Equal(PlaybackState.Stopped, b.PlaybackState);
        var bus = AudioSystem.GetBus("Bus:/Nope");
        Assert.Equal(AudioResult.InvalidHandle, bus.SetVolume(1f));
        AudioSystem.GetBus("Bus:/Nope");
        Frame();

        // Three more requests for the same path followed the first, yet it is logged once; the
        // same holds for the bus asked for twice.
        Assert.Single(Problems, p => p.Contains("'event:/Nope'"));
        Assert.Single(Problems, p => p.Contains("'Bus:/Nope'"));
        Assert.Empty(AudioSystem.Instances);
        Assert.Empty(EngineRuntime.Faults);
    }

    [Fact]
    public void BanksLoadByNameAndTheirSamplesAreReadyOnTheNextFrame()
    {
        Assert.Equal(AudioResult.BankNotFound, AudioSystem.LoadBank("Nope"));
        Assert.Equal(AudioResult.Ok, AudioSystem.LoadBank("Master Bank"));
        Assert.Equal(AudioResult.Ok, AudioSystem.LoadBank("Master Bank.strings"));
        // The bank's events can be used while its samples still count as loading, so
        // CreateInstance already succeeds before the frame.
        Assert.True(AudioSystem.AnyBankLoading);
        Assert.True(AudioSystem.CreateInstance("event:/Click").IsValid);
        Frame();
        Assert.False(AudioSystem.AnyBankLoading);
        Assert.Contains(Backend.Loaded, s => s.Name == "event:/Click");

        // Once a bank has been requested by name, the others are no longer loaded on demand.
        Assert.False(AudioSystem.CreateInstance("event:/Extra").IsValid); // its bank is not loaded
        AudioSystem.LoadBank("Extra");
        Assert.True(AudioSystem.CreateInstance("event:/Extra").IsValid);
    }

    [Fact]
    public void WithoutAnyBankRequestedEveryBankLoadsOnFirstUse()
    {
        // No bank was named, so this first lookup loads them all, including one that does not hold
        // the event.
        Assert.True(AudioSystem.CreateInstance("event:/Extra").IsValid);
        Assert.True(AudioSystem.IsBankLoaded("Master Bank"));
    }
}

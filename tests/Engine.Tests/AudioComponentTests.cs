/*
 * Tests the components that drive audio from game objects (AudioEventEmitter,
 * AudioParameterTrigger and AudioSource) and the loading of AudioClip assets. Objects are built
 * inactive, configured and then activated, because activation is what can start the sound. Frames
 * are then stepped so that positions, volumes and fades reach the recording backend. Checks go
 * through the event instance, the component's own state or the voices in Backend.
 */
using System.Numerics;
using Mindpaw.Engine;
using Mindpaw.Engine.Audio;
using Xunit;

namespace Engine.Tests;

public class AudioComponentTests : AudioTest
{
    /// <summary>
    /// Returns the object still inactive, because an emitter set to play on enable would otherwise
    /// react before its path and events were assigned. The caller activates it when the remaining
    /// set-up is done.
    /// </summary>
    static (GameObject go, AudioEventEmitter emitter) Emitter(string path, EmitterGameEvent play, EmitterGameEvent stop = EmitterGameEvent.None)
    {
        var go = new GameObject("emitter");
        go.SetActive(false);
        var e = go.AddComponent<AudioEventEmitter>();
        e.eventPath = path;
        e.playEvent = play;
        e.stopEvent = stop;
        return (go, e);
    }

    [Fact]
    public void EmitterPlaysOnEnableWithItsParametersAndStopsWithFadeOnDisable()
    {
        var (go, e) = Emitter("event:/Loop", EmitterGameEvent.ObjectEnable, EmitterGameEvent.ObjectDisable);
        e.parameters.Add(new AudioParameterValue { name = "Speed", value = 2f });
        go.transform.position = new Vector3(3, 0, 0);
        go.SetActive(true);

        var i = e.EventInstance;
        Assert.Equal(PlaybackState.Playing, i.PlaybackState);
        Assert.Equal(AudioResult.Ok, i.GetParameter("Speed", out var speed));
        Assert.Equal(2f, speed);
        Assert.Equal(go.transform, i.AttachedTo);
        // The move comes after the sound has started, so the new position can only arrive through
        // the attachment, which is read during the frame.
        go.transform.position = new Vector3(4, 0, 0);
        Frame();
        Assert.Equal(new Vector3(4, 0, 0), i.Position);

        go.SetActive(false);
        Assert.Equal(PlaybackState.Stopping, i.PlaybackState);
        // The loop fades out over half a second, so 0.6 seconds is enough for it to pass from
        // Stopping to Stopped.
        Seconds(0.6f);
        Assert.Equal(PlaybackState.Stopped, i.PlaybackState);

        go.SetActive(true);
        Assert.Equal(i, e.EventInstance); // the same instance plays again
        Assert.True(e.IsPlaying());
    }

    [Fact]
    public void EmitterPlayOnStartWaitsForStartAndTriggerOncePlaysOnce()
    {
        var (go, e) = Emitter("event:/Click", EmitterGameEvent.ObjectStart);
        e.triggerOnce = true;
        int plays = 0;
        AudioSystem.InstanceStarted += _ => plays++;
        go.SetActive(true);
        // Activation alone must not play the sound; the start event arrives with the first frame.
        Assert.Equal(0, plays);
        Frame();
        Assert.Equal(1, plays);
        // This direct call is ignored because triggerOnce has already been used up by the play on
        // start.
        e.Play();
        Assert.Equal(1, plays);
    }

    [Fact]
    public void EmitterPlayingOnDestroyLeavesTheSoundWhereTheObjectWasAndReleasesItsLoop()
    {
        var (loopGo, loop) = Emitter("event:/Loop", EmitterGameEvent.ObjectEnable);
        loopGo.SetActive(true);
        var loopInstance = loop.EventInstance;
        var (go, _) = Emitter("event:/Click", EmitterGameEvent.ObjectDestroy);
        go.transform.position = new Vector3(0, 0, 5);
        go.SetActive(true);

        // The click has not been played before this point. Destroying its emitter starts it, while
        // destroying the other emitter makes its loop fade out.
        EngineObject.Destroy(go);
        EngineObject.Destroy(loopGo);
        Frame();
        var click = Assert.Single(AudioSystem.Instances, i => i.Path == "event:/Click");
        Assert.Equal(PlaybackState.Playing, click.PlaybackState);
        Assert.Equal(new Vector3(0, 0, 5), click.Position);
        // The click's object is gone, so it keeps a fixed position instead of an attachment.
        Assert.Null(click.AttachedTo);
        Assert.Equal(PlaybackState.Stopping, loopInstance.PlaybackState);
        // This outlasts both the loop's half-second fade and the click, after which neither
        // instance may remain valid.
        Seconds(0.6f);
        Assert.False(loopInstance.IsValid);
        Assert.False(click.IsValid);
    }

    [Fact]
    public void ParameterTriggerSetsItsValuesOnTheEmitter()
    {
        // With None as the play event, activation starts nothing, so the values can be set before
        // the first Play and must be carried into the instance it creates.
        var (go, e) = Emitter("event:/Loop", EmitterGameEvent.None);
        go.SetActive(true);
        var trigger = go.AddComponent<AudioParameterTrigger>();
        trigger.parameters.Add(new AudioParameterValue { name = "Speed", value = 0.5f });
        trigger.TriggerParameters();
        e.Play();
        e.EventInstance.GetParameter("Speed", out var speed);
        Assert.Equal(0.5f, speed);
    }

    [Fact]
    public void SourcePlaysItsClipForItsLengthThroughTheMixerVolume()
    {
        var mixer = DataAsset.Create<AudioMixer>();
        mixer.exposedParameters.Add(new AudioMixerParameter { name = "SFXVolume", value = 0f });
        var go = new GameObject("source");
        go.SetActive(false);
        var source = go.AddComponent<AudioSource>();
        source.clip = AudioClip.Create("blip", new ToneShape { duration = 0.5f });
        source.volume = 0.5f;
        source.mixer = mixer;
        source.mixerVolumeParameter = "SFXVolume";
        go.SetActive(true); // plays on awake

        // The level is in decibels: -6 gives 10^(-6/20), about 0.501, and with the source volume
        // of 0.5 the voice ends up near 0.251. It is set after playback began, so the running
        // voice must pick it up.
        Assert.True(mixer.SetFloat("SFXVolume", -6f));
        Assert.False(mixer.SetFloat("Nope", 0f));
        Frame();
        Assert.True(source.isPlaying);
        Assert.Equal(0.5f * MathF.Pow(10f, -6f / 20f), Backend.Only("blip").Volume, 1e-4f);

        // Together with the frame already stepped, this passes the clip's length of 0.5 seconds.
        Seconds(0.5f);
        Assert.False(source.isPlaying);
        Assert.Empty(Backend.Playing);

        source.loop = true;
        source.Play();
        // Twice the clip's length, so only looping can keep the source playing.
        Seconds(1f);
        Assert.True(source.isPlaying);
        source.enabled = false;
        Frame();
        Assert.False(source.isPlaying);
        Assert.Empty(Backend.Playing);
    }

    [Fact]
    public void ClipsLoadTheirLengthFromWavFilesAndBrokenFilesLoadNothing()
    {
        var dir = Path.Combine(DataDir, "content", "Resources", "Sounds");
        Directory.CreateDirectory(dir);
        // 22050 frames at 44100 per second last 0.5 seconds, the length expected below.
        File.WriteAllBytes(Path.Combine(dir, "beep.wav"), Wav(sampleRate: 44100, frames: 22050));
        // Four bytes are too few for even a RIFF header, so loading must give null and log the
        // file name.
        File.WriteAllBytes(Path.Combine(dir, "broken.wav"), [1, 2, 3, 4]);
        File.WriteAllText(Path.Combine(dir, "tone.json"), """{"tone": {"wave": "triangle", "duration": 0.25}}""");
        Content.Root = Path.Combine(DataDir, "content");

        var beep = Resources.Load<AudioClip>("Sounds/beep");
        Assert.NotNull(beep);
        Assert.Equal(0.5f, beep.length, 1e-4f);
        Assert.Equal(44100, beep.frequency);
        Assert.Equal(0.25f, Resources.Load<AudioClip>("Sounds/tone")!.length);
        Assert.Null(Resources.Load<AudioClip>("Sounds/broken"));
        Assert.Contains(Problems, p => p.Contains("broken.wav"));
    }

    /// <summary>
    /// Builds a silent 16-bit mono PCM file with a 44-byte header. The sizes count bytes: 22050
    /// frames give a data size of 44100 and a RIFF size of 44136, which leaves out the first eight
    /// bytes. The casts to short matter, since they make BinaryWriter emit two bytes instead of
    /// four, and the u8 literals are written without a length prefix.
    /// </summary>
    static byte[] Wav(int sampleRate, int frames)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write("RIFF"u8); w.Write(36 + frames * 2); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(sampleRate); w.Write(sampleRate * 2); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(frames * 2); w.Write(new byte[frames * 2]);
        w.Flush();
        return ms.ToArray();
    }
}

/*
 * Checks how the audio system reads its bank asset when it is unreadable, missing, partly wrong or
 * the shipped one, and what samples ToneSynth renders. A bank test points Content.Root at a
 * folder, directly or through UseBankAsset, before its first AudioSystem call. It then judges the
 * outcome by result codes, handle validity, the lines gathered in Problems and the voices recorded
 * by Backend. The tone test calls the synthesiser directly and needs neither a bank nor a frame.
 */
using Mindpaw.Engine;
using Mindpaw.Engine.Audio;
using Xunit;

namespace Engine.Tests;

public class AudioBankTests : AudioTest
{
    /// <summary>
    /// The inputs fail at different depths: text that is not JSON, JSON whose root is an array, and
    /// an object whose banks value is a number. The outcome must be the same for all three.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    [InlineData("""{"banks": 3}""")]
    public void UnreadableBankAssetLeavesAudioSilentWithOneLogLine(string json)
    {
        UseBankAsset(json);
        Assert.Equal(AudioResult.BankBad, AudioSystem.LoadBank("Master Bank"));
        Assert.False(AudioSystem.CreateInstance("event:/Click").IsValid);
        AudioSystem.PlayOneShot("event:/Click");
        Assert.False(AudioSystem.GetBus("Bus:/Master").IsValid);
        Frame();
        // Four calls have needed the bank by now, so a single line shows that the failure is
        // reported once and not again on each use.
        Assert.Single(Problems);
        Assert.Empty(Backend.Voices);
    }

    [Fact]
    public void MissingBankAssetLeavesAudioSilent()
    {
        Content.Root = Path.Combine(DataDir, "empty");
        Assert.Equal(AudioResult.BankBad, AudioSystem.LoadBank("Master Bank"));
        Assert.Single(Problems, p => p.Contains("Banks.json"));
    }

    [Fact]
    public void BadEntriesAreLoggedAndReplacedByDefaultsSoTheEventStillPlays()
    {
        UseBankAsset("""
            {"banks": {"B": {
              "buses": ["Bus:/M", "nope"],
              "events": {
                "event:/Odd": {"bus": "Bus:/Gone", "volume": "loud", "tone": {"wave": "hum", "duration": -1, "freq": 5}},
                "event:/Escape": {"file": "../../secrets.wav"},
                "event:/Silent": {},
                "Typo/NoPrefix": {"tone": {}}
              }}}}
            """);
        Assert.Equal(AudioResult.Ok, AudioSystem.LoadBank("B"));
        Assert.Equal(AudioResult.Ok, AudioSystem.GetEvent("event:/Odd", out var odd));
        // Bus:/Gone is not among the declared buses, so the event falls back to an empty bus path.
        Assert.Equal("", odd.BusPath);
        // The duration of -1 is replaced by 0.01 seconds, which keeps the event's length positive.
        Assert.Equal(0.01f, odd.Length);
        Assert.True(AudioSystem.CreateInstance("event:/Escape").IsValid);
        Assert.True(AudioSystem.CreateInstance("event:/Silent").IsValid);
        // A name without the event prefix drops the whole entry, whereas the wrong values above
        // cost only themselves.
        Assert.Equal(AudioResult.EventNotFound, AudioSystem.GetEvent("Typo/NoPrefix", out _));
        // Each fragment has to occur in at least one logged line; the order and number of lines
        // are left open.
        foreach (var part in new[] { "nope", "Bus:/Gone", ".volume: expected a number", "hum", "-1", "5 is outside", "outside the resources folder", "neither a tone nor a file", "must begin with" })
            Assert.Contains(Problems, p => p.Contains(part));

        var odd1 = AudioSystem.CreateInstance("event:/Odd");
        odd1.Start();
        Frame();
        Assert.Single(Backend.Playing);
    }

    [Theory]
    [InlineData(Waveform.Sine)]
    [InlineData(Waveform.Square)]
    [InlineData(Waveform.Triangle)]
    [InlineData(Waveform.Saw)]
    [InlineData(Waveform.Noise)]
    public void TonesRenderTheirDurationBetweenSilentEdgesAtTheirVolume(Waveform wave)
    {
        // Two notes share the 0.2 seconds: 22050 * 0.2 gives 4410 samples, 2205 for each note, so
        // index 2204 is the last sample of the first note.
        var tone = new ToneShape { wave = wave, freq = 330, notes = [330, 440], duration = 0.2f, attack = 0, release = 0.02f, volume = 0.4f };
        var s = ToneSynth.Render(tone, 22050);
        Assert.Equal(4410, s.Length);
        // The attack is 0 here, yet the first sample must still be silent, even for a square wave.
        Assert.Equal(0f, s[0]);
        Assert.Equal(0f, s[^1]);
        Assert.Equal(0f, s[2204], 2); // the end of the first note is faded out as well
        float peak = s.Max(MathF.Abs);
        // The upper bound is the tone's volume. The lower one, half of it, catches a wave that
        // renders as silence or far too quietly.
        Assert.InRange(peak, 0.2f, 0.4f);
    }

    /// <summary>The audio names the game plays; each must be in the shipped bank asset.</summary>
    static readonly string[] GamePaths =
    [
        "event:/SFX/UI/MainMenu/UI_Menu_Hover", "event:/SFX/UI/MainMenu/UI_Menu_Select_Down", "event:/SFX/UI/MainMenu/UI_Menu_Select_Up",
        "event:/SFX/UI/MainMenu/UI_Menu_Volume_Blip", "event:/SFX/UI/MainMenu/UI_Menu_Back", "event:/SFX/UI/MainMenu/UI_Menu_Cancel",
        "event:/SFX/UI/MainMenu/UI_Menu_Confirm", "event:/SFX/UI/MainMenu/UI_Menu_Pause", "event:/SFX/UI/MainMenu/UI_Menu_Resume",
        "event:/SFX/UI/MainMenu/UI_Menu_Setting_Next_On", "event:/SFX/UI/MainMenu/UI_Menu_Setting_Prev_Off", "event:/SFX/UI/MainMenu/UI_Menu_Tab",
        "event:/SFX/UI/InGame/UI_Game_Card_Select_Down", "event:/SFX/UI/InGame/UI_Game_Card_Select_Up", "event:/SFX/UI/InGame/UI_Game_Card_Pop_Up",
        "event:/SFX/UI/InGame/UI_Game_Move_Invalid_Grid", "event:/SFX/UI/InGame/UI_Game_Controller_Select_Square_Interact",
        "event:/SFX/UI/InGame/UI_Game_Map_Complete_Square", "event:/SFX/UI/InGame/UI_Game_ResetLevel", "event:/SFX/UI/InGame/UI_Game_Rewind",
        "event:/SFX/UI/InGame/UI_Player_Death", "event:/SFX/UI/InGame/UI_Game_Camera_Orientation_Birdseye",
        "event:/SFX/UI/InGame/UI_Game_Camera_Orientation_Normal", "event:/SFX/UI/InGame/UI_Game_Inspect_Collectable_On",
        "event:/SFX/UI/InGame/UI_Game_Inspect_Collectable_Off", "event:/SFX/Player/Player_Cat_Meow", "event:/SFX/Player/Player_Psi_Charge",
        "event:/SFX/Global/Laser/Object_Laser_Wall_Move", "event:/SFX/Global/Robots/Chaser/Robot_Chaser_Confused_Blink",
        "snapshot:/QuitToMenu", "snapshot:/LevelPause", "snapshot:/LevelTransition", "snapshot:/Player_Death",
    ];

    [Fact]
    public void ShippedBankAssetReadsCleanlyAndHoldsEverySoundTheGameNames()
    {
        // The search climbs from the test binaries' folder until a parent holds the shipped bank
        // asset, so it does not depend on how deep the build output lies. It ends with null at the
        // drive root.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "content", "Resources", "Audio", "Banks.json"))) dir = dir.Parent;
        Assert.NotNull(dir);
        Content.Root = Path.Combine(dir.FullName, "content");

        Assert.Equal(AudioResult.Ok, AudioSystem.LoadBank("Master Bank"));
        Assert.Equal(AudioResult.Ok, AudioSystem.LoadBank("Master Bank.strings"));
        Assert.All(GamePaths, p => Assert.Equal(AudioResult.Ok, AudioSystem.GetEvent(p, out _)));
        Assert.All(new[] { "Bus:/Master", "Bus:/Master/SFXMaster", "Bus:/Master/MasterMusic", "Bus:/Master/VOMaster" },
            b => Assert.True(AudioSystem.GetBus(b).IsValid));
        AudioSystem.GetEvent("event:/SFX/Global/Robots/Chaser/Robot_Chaser_Move", out var drive);
        Assert.True(drive.HasParameter("Robot_Move"));
        // A value replaced by its default would still let the lookups above pass, so the empty log
        // is what shows that the asset reads cleanly.
        Assert.Empty(Problems);
    }
}

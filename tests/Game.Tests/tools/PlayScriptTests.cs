using Mindpaw.Engine;
using Mindpaw.Tools;
using Ostrevane;

namespace Game.Tests;

/// <summary>The written play scripts: fed to the game as its only input, they play a level of choice cards to its exit.</summary>
public class PlayScriptTests : GameTest
{
    const int EitherWay = 7;

    // every play of the level is a choice card, most of them on the side the clock shows second: a side taken from the
    // wrong span, or a card chosen by a wrong count of steps, walks the cat off the stored solution's path
    [Theory]
    [InlineData(ScriptKind.Keyboard)]
    [InlineData(ScriptKind.Pad)]
    [InlineData(ScriptKind.Mouse)]
    public void A_written_script_plays_a_level_of_choice_cards_to_its_exit(ScriptKind kind)
    {
        var run = PlayScript.Replay([EitherWay], followLast: false);
        Assert.All(run[0].Plays, p => Assert.True(p.IsChoice, p.Label));

        // the level afresh, its hand open; the script's clock starts at the next frame
        LevelSession.Open(EitherWay);
        var script = PlayScript.Write(kind, run, new ScriptTiming(ClockAtStart: Time.timeAsDouble + Dt), firstReady: 0.5);
        var input = new ScriptedInputSource();
        Assert.Equal(0, input.Load(script));
        Input.source = input;

        Assert.True(WaitFor(() => LevelGoal.Ending, 60 * 60), script);
        Assert.False(Player.Instance!.Dying);
        Assert.True(input.finished);
        Assert.Empty(EngineRuntime.Faults);
    }
}

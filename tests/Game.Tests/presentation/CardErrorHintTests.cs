using Corvella.CardSystem;
using Mindpaw.Engine;
using Ostrevane;

namespace Game.Tests;

/// <summary>Act 1's card-error hint over the tap props, counted from real refused plays, in a fresh level and after a restart.</summary>
public class CardErrorHintTests : GameTest
{
    static bool StepUntil(Func<bool> condition, float maxSeconds) => SceneLoadingFixture.StepUntil(condition, maxSeconds);

    static LocalizedText Hint => EngineObject.FindObjectsByType<LocalizedText>().Single(t => t.key == "TapHint");

    /// <summary>Chooses the card with the arrow key (which shows its preview) and plays it with Enter.</summary>
    static Card Play(CardManager hand, ScriptedInputSource keys, string card)
    {
        for (int k = 0; k <= hand.Cards.Count && !(hand.currentcard >= 0 && hand.Cards[hand.currentcard].cardDefinition!.name == card); k++)
        {
            keys.KeyTap(KeyCode.RightArrow);
            Frame(3);
        }
        var chosen = hand.Cards[hand.currentcard];
        Assert.Equal(card, chosen.cardDefinition!.name);
        Frame(10);
        keys.KeyTap(KeyCode.Return);
        Frame(3);
        Assert.True(StepUntil(() => !hand.Locked && LevelManager.Instance is { LevelUpdating: false } && !Player.Instance!.Moving, 20f));
        return chosen;
    }

    /// <summary>One step up and a turn right face the hole beside the start.</summary>
    static void FaceTheHole(CardManager hand, ScriptedInputSource keys)
    {
        foreach (var card in new[] { "MoveForward1", "TurnRight" })
        {
            var played = Play(hand, keys, card);
            Assert.DoesNotContain(played, hand.Cards);
        }
    }

    /// <summary>Forward 1 into the hole, refused each time.</summary>
    static void Refuse(CardManager hand, ScriptedInputSource keys, int times)
    {
        for (int i = 0; i < times; i++) Assert.Contains(Play(hand, keys, "MoveForward1"), hand.Cards);
        EngineRuntime.StepSeconds(1f, Dt);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_third_refused_play_pops_the_tap_hint_in_and_a_restart_counts_again_from_zero(bool restart)
    {
        var loader = LevelsTests.Boot();
        var keys = new ScriptedInputSource();
        Input.source = keys;
        var hand = LevelsTests.Enter(loader, SCENE_INDEX_DEFINES.ACT_1_1);
        FaceTheHole(hand, keys);
        if (restart)
        {
            Refuse(hand, keys, 2);
            GameManager.Instance!.ResetLevel();
            Assert.True(StepUntil(() => loader.Loading, 5f));
            hand = LevelsTests.Enter(loader, SCENE_INDEX_DEFINES.ACT_1_1);
            FaceTheHole(hand, keys);
        }
        Refuse(hand, keys, 2);
        Assert.Equal(0f, Hint.transform.localScale.Y);
        Refuse(hand, keys, 1);
        Assert.InRange(Hint.transform.localScale.Y, 0.99f, 1.01f);
        Assert.Empty(EngineRuntime.Faults);
    }
}

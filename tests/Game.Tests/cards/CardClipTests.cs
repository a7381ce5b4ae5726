/*
 * Plays timeline clips against a real hand of cards and checks what each does to it: dealing,
 * replacing cards, hiding the hand and flashing a slot. A helper turns clip timings into a
 * director, and the tests step the engine to a chosen moment and read the hand. The last test uses
 * no timeline; it checks the sound events that follow the count of used cards.
 */
using Corvella.Audio;
using Corvella.CardSystem;
using Mindpaw.Engine;
using Mindpaw.Engine.Timeline;
using Ostrevane;

namespace Game.Tests;

public class CardClipTests : GameTest
{
    static PlayableDirector Director(params (PlayableAsset clip, double start, double duration, double ease)[] clips) =>
        TimelineFixture.Director(clips.Select(c => new TimelineClip { asset = c.clip, start = c.start, duration = c.duration, easeIn = c.ease, easeOut = c.ease }));

    [Theory]
    [InlineData(0.0, true)]
    [InlineData(1.0, false)]
    public void The_intro_clip_deals_once_its_weight_passes_one_half(double ease, bool deals)
    {
        var rig = HandRig.Build(CardKit.Letters(7));
        // With an ease of 1.0 the rise and the fall both fill the one-second clip, so its weight
        // never gets above one half and nothing is dealt.
        var director = Director((new SpawnInitialCardsClip(), 0.1, 1.0, ease));

        director.Play();
        EngineRuntime.StepSeconds(1.5f);

        Assert.Equal(deals, rig.Hand.Spawned);
        Assert.Equal(deals ? 5 : 0, rig.Hand.Cards.Count);
    }

    [Fact]
    public void A_clip_that_acted_does_not_act_again_when_the_timeline_passes_it_a_second_time()
    {
        var rig = HandRig.Build(CardKit.Letters(5));
        rig.Deal();
        var clip = new SpawnCardsClip();
        var x = CardKit.Forward("X");
        var y = CardKit.Forward("Y");
        clip.template!.cardsToSpawn = [new CardDef { card = x, handIndex = 0 }, new CardDef { card = y, handIndex = 4 }];
        var director = Director((clip, 0.0, 0.5, 0.0));
        var asked = new List<(int, CardDefinition?)>();
        rig.Hand.cardReturned += (slot, card) => asked.Add((slot, card));

        director.Play();
        EngineRuntime.StepSeconds(0.3f);
        // Sends the timeline back into a clip that has already acted. The two requests must not be
        // made again, so the hand ABCDE ends as XBCDY with each new card asked for once.
        director.time = 0;
        EngineRuntime.StepSeconds(0.3f);

        Assert.Equal([(0, x), (4, y)], asked);
        EngineRuntime.StepSeconds(1.5f);
        Assert.Equal("XBCDY", string.Concat(rig.HandNames));
    }

    [Fact]
    public void The_visibility_clip_hides_the_hand_and_the_highlight_clip_flashes_a_slot()
    {
        var rig = HandRig.Build(CardKit.Letters(5));
        rig.Deal();
        var hide = new SetGameUIAndCardVisibilityStateClip();
        hide.template!.cardsVisible = false;
        var flash = new HighlightCardClip();
        flash.template!.cardIndexToHighlight = 2;
        var outOfHand = new HighlightCardClip();
        // A hand of five has slots 0 to 4, so this index matches no card and must pass without
        // harm.
        outOfHand.template!.cardIndexToHighlight = 7;
        var director = Director((hide, 0.0, 0.2, 0.0), (flash, 0.3, 0.2, 0.0), (outOfHand, 0.3, 0.2, 0.0));

        director.Play();
        // At 0.4 s the hiding clip ended 0.2 s ago and the flash is running, so the hand must stay
        // hidden after its clip is over.
        EngineRuntime.StepSeconds(0.4f);

        Assert.False(rig.Hand.Visible);
        Assert.Equal(Deck.Return, rig.Deck.AnimationState(rig.Hand.CardTransforms[0]));
        Assert.True(rig.Hand.Cards[2].isShowingHighlightPreview);
        Assert.False(rig.Hand.Cards[1].isShowingHighlightPreview);
    }

    [Fact]
    public void The_card_events_follow_the_used_card_count()
    {
        var rig = HandRig.Build(CardKit.Letters(4));
        var hook = Fixture.Actor<FmodCardEvents>("Card sounds");
        var raised = new List<string>();
        hook.onCardIdxUsed = Enumerable.Range(0, 3).Select(i =>
        {
            var e = new EngineEvent();
            e.AddListener(() => raised.Add($"used {i + 1}"));
            return e;
        }).ToArray();
        hook.onAllCardsUsed.AddListener(() => raised.Add("all"));
        rig.Deal();

        // Four cards are played but only three numbered events exist, so the fourth play raises
        // just "all". The undo brings the count from 4 back to 3, which raises "used 3" again.
        for (int i = 0; i < 4; i++)
        {
            rig.Play(0);
            rig.FinishTurn();
        }
        rig.Undo();

        Assert.Equal(["used 1", "used 2", "used 3", "all", "used 3"], raised);
    }
}

/*
 * Checks where the hand places and scales its cards, how the plates behind them fade, and how the
 * hand changes layout. Each test builds its own rig of five cards, changes slots or layouts, and
 * steps engine time to look at states in the middle and at the end of an animation. A layout
 * change follows one path: the cards return to the deck, the slot positions are computed again,
 * and the hand is shown at the new places.
 */
using Corvella.CardSystem;
using CV;
using Mindpaw.Engine;
using Ostrevane;

namespace Game.Tests;

public class HandLayoutTests : GameTest
{
    [Fact]
    public void A_slot_of_200_by_50_with_scale_factor_100_gives_every_card_scale_one()
    {
        var rig = HandRig.Build(CardKit.Letters(5));
        // Slot scales and the factor must be in place before the cache call and the deal, as the
        // cards take their size from the cached result.
        foreach (var slot in rig.Layout.endLocations) slot!.localScale = new Vector3(200, 50, 1);
        rig.Layout.scaleFactor = 100;

        rig.Hand.CacheScaleTransforms();
        rig.Deal();

        Assert.Equal(Vector3.One, rig.Hand.scaledCardLocalScale);
        Assert.All(rig.Hand.Cards, c => Assert.Equal(Vector3.One, c.transform.localScale));
        Assert.Equal(new Vector3(-4, -3, 0), rig.Hand.ScaledNormalPositions[0]);
        // Slot 4 rests at (4, -3, 0), so its preview position is 1.5 higher and 0.5 nearer along
        // negative z.
        Assert.Equal(new Vector3(4, -1.5f, -0.5f), rig.Hand.ScaledPreviewPositions[4]);
    }

    [Fact]
    public void The_plates_fade_only_from_the_opposite_state()
    {
        var rig = HandRig.Build(CardKit.Letters(5));
        var plates = rig.Hand.backingPlateSpriteRenderers;
        Assert.Equal(5, plates.Count);
        Assert.All(plates, p => Assert.Equal(0f, p.color.a));

        rig.Hand.SetBackingPlateVisibility(true);
        EngineRuntime.StepSeconds(0.07f);
        float halfway = plates[0].color.a;
        // Showing plates that are already fading in must not restart the fade. They have to be
        // opaque 0.19 seconds after the first call, and the range check on the halfway value
        // proves that the second call came in the middle of it.
        rig.Hand.SetBackingPlateVisibility(true);
        EngineRuntime.StepSeconds(0.12f);
        Assert.InRange(halfway, 0.1f, 0.9f);
        Assert.All(plates, p => Assert.Equal(1f, p.color.a, 2));

        rig.Hand.SetBackingPlateVisibility(false);
        EngineRuntime.StepSeconds(0.2f);
        Assert.All(plates, p => Assert.Equal(0f, p.color.a, 2));
        var slot = rig.Layout.endLocations[2]!.position;
        // A plate sits straight behind its slot, offset along z only.
        Assert.Equal(slot + new Vector3(0, 0, rig.Hand.backingPlateDistance), rig.Hand.backingPlateTransforms[2].position);
    }

    [Fact]
    public void Plates_destroyed_with_their_scene_are_made_again_when_shown()
    {
        var rig = HandRig.Build(CardKit.Letters(5));
        foreach (var p in rig.Hand.backingPlateTransforms) EngineObject.Destroy(p.gameObject);
        // Destruction is carried out by the frame step; without it the hand would still see living
        // plates.
        Frame();

        rig.Hand.SetBackingPlateVisibility(true);
        EngineRuntime.StepSeconds(0.3f);

        // A destroyed engine object converts to false, so this counts living plates and not mere
        // list entries.
        Assert.Equal(5, rig.Hand.backingPlateTransforms.Count(t => t));
        Assert.All(rig.Hand.backingPlateSpriteRenderers, p => Assert.Equal(1f, p.color.a, 2));
    }

    [Fact]
    public void An_orientation_change_hides_the_hand_relays_it_out_once_the_deck_could_finish_and_shows_it_again()
    {
        OrientationController.Init();
        var rig = HandRig.Build(CardKit.Letters(5));
        rig.Deal();
        var portrait = EngineObject.Instantiate(rig.Layout.gameObject);
        var helper = portrait.GetComponent<CardSpawnHelper>()!;
        // The slots are cloned one by one so that raising them by 1 leaves the first layout's
        // slots at y -3, which the check in the middle relies on.
        var moved = rig.Layout.endLocations.Select(t => EngineObject.Instantiate(t!.gameObject).transform).ToArray();
        foreach (var t in moved) t.position += new Vector3(0, 1, 0);
        helper.endLocations = moved;
        rig.Hand.cardSpawnHelperPortrait = helper;
        var change = OrientationController.Instance!.OnOrientationChanged;

        change.Invoke(SimpleOrientation.Portrait);
        EngineRuntime.StepSeconds(0.2f);
        // The repeated change must start the wait again. At the next position check, the full deck
        // duration plus 0.1 seconds has passed since the first call but 0.1 less than it since the
        // second, and the old layout still has to be in force.
        change.Invoke(SimpleOrientation.Portrait);
        Assert.Equal(Deck.Return, rig.Deck.AnimationState(rig.Hand.CardTransforms[0]));
        EngineRuntime.StepSeconds(rig.Deck.DeckAnimationCurveDuration - 0.1f);
        Assert.Equal(new Vector3(-4, -3, 0), rig.Hand.ScaledNormalPositions[0]);

        EngineRuntime.StepSeconds(1.5f);
        Assert.Same(helper, rig.Hand.CardSpawnHelper);
        Assert.Equal(new Vector3(-4, -2, 0), rig.Hand.ScaledNormalPositions[0]);
        Assert.True(Vector3.Distance(new Vector3(-4, -2, 0), rig.Hand.CardTransforms[0].position) < 1e-3f);
    }

    [Fact]
    public void Flipping_the_hand_reverses_the_current_layout_only_and_shows_the_hand_again_later()
    {
        var rig = HandRig.Build(CardKit.Letters(5));
        var other = EngineObject.Instantiate(rig.Layout.gameObject).GetComponent<CardSpawnHelper>()!;
        // The other layout gets its own array holding the same slot transforms. A flip that
        // reversed both arrays, or that moved the slots themselves, would therefore show in the
        // last assertion.
        other.endLocations = rig.Layout.endLocations.ToArray();
        rig.Hand.cardSpawnHelperPortrait = other;
        rig.Deal();

        rig.Hand.FlipHandMode((int)CardSpawnHelper.EHandMode.StackRight);
        EngineRuntime.StepSeconds(0.5f);
        Assert.Equal(Deck.Return, rig.Deck.AnimationState(rig.Hand.CardTransforms[0]));
        EngineRuntime.StepSeconds(3f);

        Assert.Equal(CardSpawnHelper.EHandMode.StackRight, rig.Hand.GetHandMode);
        // Reversing the slot order puts the first card where the fifth was, so x goes from -4 to 4
        // and the height stays.
        Assert.Equal(new Vector3(4, -3, 0), rig.Hand.ScaledNormalPositions[0]);
        Assert.True(Vector3.Distance(new Vector3(4, -3, 0), rig.Hand.CardTransforms[0].position) < 1e-3f);
        Assert.Equal(new Vector3(-4, -3, 0), other.endLocations[0]!.position);
    }
}

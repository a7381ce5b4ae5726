/*
 * Checks how Deck settles competing animation requests for one card, and the timing of its display
 * and glide. Requests go straight to the Deck component, engine time is stepped, and the card's
 * position, rotation and AnimationState are then read. The rule rows use an interrupting second
 * request, so the pause between requests has to be shorter than the first animation.
 */
using Corvella.CardSystem;
using Mindpaw.Engine;
using Mindpaw.Engine.Audio;

namespace Game.Tests;

public class DeckTests : GameTest
{
    /// <summary>
    /// The deck, the two slots and the card's start at (-3, 0, 0) lie at least three units apart,
    /// so with a tolerance of 0.05 the final position tells which request won.
    /// </summary>
    static readonly Vector3 DeckPos = new(10, 0, 0), SlotA = new(0, 0, 0), SlotB = new(0, 5, 0);
    readonly Deck deck;
    readonly Transform card;

    /// <summary>
    /// xUnit constructs the class anew for each test case, so every row starts with its own deck
    /// and an unmoved card.
    /// </summary>
    public DeckTests()
    {
        var go = new GameObject("Deck");
        go.transform.position = DeckPos;
        deck = go.AddComponent<Deck>();
        card = new GameObject("Card").transform;
        card.position = new Vector3(-3, 0, 0);
    }

    /// <summary>
    /// Maps the names used in Rules to calls. A name without a case requests nothing, so new rows
    /// must use these exact strings.
    /// </summary>
    void Request(string r)
    {
        switch (r)
        {
            case "display A": deck.DisplayCard(card, SlotA, Quaternion.Identity, false); break;
            case "display B": deck.DisplayCard(card, SlotB, Quaternion.Identity, false); break;
            case "glide B": deck.MoveCardPosition(card, SlotB, Quaternion.Identity, false); break;
            case "return": deck.ReturnCard(card, false); break;
            case "return and destroy": deck.ReturnCard(card, true); break;
        }
    }

    /// <summary>
    /// A running display withstands another display or a return, but yields to a glide. A return
    /// yields to a display or a glide. Of two returns the first stands together with its destroy
    /// flag: "return" then "return and destroy" leaves the card alive at the deck, while the
    /// reverse order destroys it.
    /// </summary>
    public static TheoryData<string, string, string> Rules => new()
    {
        // first request, second request a little later, where the card ends ("gone" when destroyed)
        { "display A", "display B", "A" },
        { "display A", "return", "deck" },
        { "return", "display A", "A" },
        { "display A", "glide B", "B" },
        { "return", "glide B", "B" },
        { "return", "return and destroy", "deck" },
        { "return and destroy", "return", "gone" },
        { "return and destroy", "display A", "A" },
    };

    [Theory, MemberData(nameof(Rules))]
    public void Each_card_has_one_deck_animation_and_the_kinds_give_way_by_rule(string first, string second, string end)
    {
        Request(first);
        // At 0.3 seconds a one second display is still running, so the second request really
        // competes with it. The two seconds afterwards leave room for the winner to finish.
        EngineRuntime.StepSeconds(0.3f);
        Request(second);
        EngineRuntime.StepSeconds(2f);

        // -1 means that no animation is registered for the card, and it is expected even after the
        // card was destroyed.
        Assert.Equal(-1, deck.AnimationState(card));
        if (end == "gone")
        {
            // Relies on the Transform's conversion to bool, which turns false on destruction
            // although the C# reference is not null.
            Assert.False(card);
            return;
        }
        Assert.True(card);
        var target = end switch { "A" => SlotA, "B" => SlotB, _ => DeckPos };
        Assert.True(Vector3.Distance(target, card.position) < 0.05f, $"ended at {card.position}");
    }

    [Fact]
    public void A_display_that_replaces_a_return_starts_again_from_the_deck()
    {
        deck.ReturnCard(card, false);
        EngineRuntime.StepSeconds(0.3f);

        // No time is stepped between this call and the assertion, so the jump to the deck must
        // happen inside DisplayCard itself. By now the return has moved the card for 0.3 seconds
        // from x = -3 towards x = 10.
        deck.DisplayCard(card, SlotA, Quaternion.Identity, false);

        Assert.True(Vector3.Distance(DeckPos, card.position) < 0.05f);
    }

    [Fact]
    public void A_display_sounds_the_pop_up_once_at_three_quarters_of_the_curve()
    {
        var heard = new List<float>();
        AudioSystem.InstanceStarted += i => { if (i.Path == Deck.PopUpEvent) heard.Add(Time.time); };
        float start = Time.time;
        deck.DisplayCard(card, SlotA, Quaternion.Identity, true);
        // Runs past the one second display, so a second sound near its end would be recorded and
        // make Assert.Single fail.
        EngineRuntime.StepSeconds(1.5f);

        float t = Assert.Single(heard) - start;
        // a display runs the curve at half speed: one second, the curve's 0.75 about two thirds in
        Assert.InRange(t, 0.55f, 0.8f);
    }

    [Fact]
    public void A_glide_takes_the_curve_length_and_snaps_the_rotation()
    {
        var turned = Quat.Euler(0, 90, 0);
        deck.MoveCardPosition(card, SlotB, turned, false);
        Frame();
        // The dot product of two equal unit quaternions is 1, and 0.9999 allows about 1.6 degrees
        // of difference. After one frame the 90 degree turn must be complete, while the position
        // is still gliding.
        Assert.True(Quaternion.Dot(turned, card.rotation) > 0.9999f);

        // Brackets the glide's length: still running after one frame plus 0.45 seconds, finished
        // 0.1 seconds later.
        EngineRuntime.StepSeconds(0.45f);
        Assert.Equal(Deck.Glide, deck.AnimationState(card));
        EngineRuntime.StepSeconds(0.1f);
        Assert.Equal(-1, deck.AnimationState(card));
    }
}

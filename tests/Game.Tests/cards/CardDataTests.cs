/*
 * Checks the card data the game ships and the rules that turn a card definition into a visible
 * card. Some tests build definitions with CardKit and query them directly; others load the real
 * settings, templates and card assets through Resources, so an edit to an asset can fail here with
 * no code change. CardManagerSettings is the link between the two: it is loaded by its resource
 * name and asked through TemplateFor which template suits a definition. Two tests change global
 * state, the content root and the localisation manager, and of these just the content root is put
 * back within the test.
 */
using Corvella.CardSystem;
using Mindpaw.Engine;
using Mindpaw.Engine.UI;
using Ostrevane;

namespace Game.Tests;

public class CardDataTests : GameTest
{
    static float Contrast(Color a, Color b) => ColourContrast.Ratio(a, b);

    // the card camera's light draws a face-on frame at about 0.93 of its colour; the name must read at 4.5:1 either way
    [Theory]
    [InlineData("Templates/CardMove1")]
    [InlineData("Templates/CardMove2")]
    [InlineData("Templates/CardMoveNoGrid")]
    [InlineData("Templates/CardUtility1")]
    [InlineData("Templates/CardUtility2")]
    [InlineData("Templates/CardAttack1")]
    [InlineData("Templates/CardAttack2")]
    [InlineData("Templates/CardAttackNoGrid")]
    [InlineData("Templates/CardCancel")]
    [InlineData("Templates/CardDud")]
    public void A_cards_name_stands_out_from_its_frame(string template)
    {
        var card = EngineObject.Instantiate(Resources.LoadTemplate(template)!);
        var label = card.GetComponentInChildren<WorldText>(true)!;
        // Single throws unless exactly one renderer is named "Frame", so a template with a missing
        // or doubled frame fails here, before any contrast is measured.
        var frame = card.GetComponentsInChildren<MeshRenderer>(true).Single(r => r.name == "Frame").sharedMaterial!.color;
        foreach (float light in new[] { 1f, 0.93f })
        {
            // Scales the frame's channels but not the label's colour: a channel of 0.5 becomes
            // 0.465 at light 0.93. Both lights must pass because darkening the frame helps light
            // text but hurts dark text.
            var lit = new Color(frame.r * light, frame.g * light, frame.b * light, 1f);
            Assert.True(Contrast(label.color, lit) >= 4.5f, $"{template}: {Contrast(label.color, lit):F2}:1 at light {light}");
        }
    }

    [Fact]
    public void Setting_the_action_count_resizes_the_actions_keeping_what_fits()
    {
        var move = DataAsset.Create<MoveAction>();
        // The kit sets the count from the actions it is given, so this card starts with a count of
        // 1.
        var card = CardKit.Card("c", ECardType.Move, move);

        // Growing from 1 to 2 goes through the property, which must keep the first action and
        // leave the new place null.
        card.actionCount = 2;
        Assert.Equal([move, null], card.actions);
        var second = DataAsset.Create<WaitAction>();
        card.actions[1] = second;
        // Setting the count it already has must not rebuild the array with empty places, or the
        // action just stored would be lost.
        card.actionCount = 2;
        Assert.Equal([move, second], card.actions);
        // Shrinking cuts from the end, so the second action goes and the first stays.
        card.actionCount = 1;
        Assert.Equal([move], card.actions);
    }

    /// <summary>
    /// Move and Attack switch to their NoGrid template when the single sprite flag is set, while
    /// Utility with one action keeps its numbered template despite the flag. The rows that expect
    /// null are counts with no template (0 for Move, 3 for Utility) and the kinds Dud and Random.
    /// </summary>
    [Theory]
    [InlineData(ECardType.Move, 1, false, "Templates/CardMove1")]
    [InlineData(ECardType.Move, 2, false, "Templates/CardMove2")]
    [InlineData(ECardType.Move, 2, true, "Templates/CardMoveNoGrid")]
    [InlineData(ECardType.Attack, 1, true, "Templates/CardAttackNoGrid")]
    [InlineData(ECardType.Attack, 2, false, "Templates/CardAttack2")]
    [InlineData(ECardType.Utility, 1, true, "Templates/CardUtility1")]
    [InlineData(ECardType.Utility, 2, false, "Templates/CardUtility2")]
    [InlineData(ECardType.Utility, 3, false, null)]
    [InlineData(ECardType.Move, 0, false, null)]
    [InlineData(ECardType.Dud, 1, false, null)]
    [InlineData(ECardType.Random, 1, false, null)]
    public void The_template_follows_kind_action_count_and_single_sprite(ECardType kind, int count, bool singleSprite, string? template)
    {
        var settings = Resources.Load<CardManagerSettings>(CardManager.SettingsResource)!;
        var card = CardKit.Card("c", kind);
        // The kit made this card without actions, so its count is 0 until the row's count is
        // written over it here.
        card.actionCount_ = count;
        card.isSingleSpriteCard = singleSprite;

        var chosen = settings.TemplateFor(card);

        Assert.Equal(template is null ? null : Resources.LoadTemplate(template), chosen);
    }

    [Fact]
    public void A_stored_choice_length_of_zero_is_taken_from_the_curve_when_the_settings_load()
    {
        // Content.Root is static and steers later loads too, so the old value is kept and restored
        // in the finally block even when the load throws.
        var root = Content.Root;
        Content.Root = Path.Combine(AppContext.BaseDirectory, "Fixtures", "content");
        CardManagerSettings? stale;
        try { stale = Resources.Load<CardManagerSettings>("Cards/StaleChoiceSettings"); }
        finally { Content.Root = root; }

        Assert.Equal(1.5f, stale!.choiceTransitionCurveDuration);
    }

    [Fact]
    public void The_shipped_settings_load_with_five_slots_and_every_template()
    {
        var settings = Resources.Load<CardManagerSettings>(CardManager.SettingsResource)!;
        Assert.Equal(5, settings.maxCards);
        // The stored duration has to match the time of the curve's last key; editing the curve
        // without the duration would break this.
        Assert.Equal(settings.choiceTransitionCurve!.LastKeyTime, settings.choiceTransitionCurveDuration);
        GameObject?[] templates = [.. settings.cardMovePrefabs, .. settings.cardAttackPrefabs, .. settings.cardUtiltiyPrefabs,
            settings.cardDudPrefab, settings.cardMoveNoGrid, settings.cardAttackNoGrid, settings.cardCancel];
        // A null entry fails as well, since GetComponent is called on each element in turn.
        Assert.All(templates, t => Assert.NotNull(t!.GetComponent<Corvella.Card>()));
    }

    [Fact]
    public void Every_shipped_card_has_its_actions_a_template_and_a_curve_per_action_when_it_walks()
    {
        var settings = Resources.Load<CardManagerSettings>(CardManager.SettingsResource)!;
        var cards = Resources.LoadAll<CardDefinition>("Cards");

        // Guards the checks below: Assert.All passes on an empty array, so a load that found
        // nothing would otherwise look like success.
        Assert.True(cards.Length >= 12);
        Assert.All(cards, card =>
        {
            Assert.NotNull(settings.TemplateFor(card));
            Assert.Equal(card.actionCount, card.actions.Length);
            Assert.All(card.actions, a => Assert.NotNull(a));
            // Curves are optional, but a card that has them needs one per action: two actions with
            // a single curve fail.
            if (card.bezierCurve.Count > 0) Assert.Equal(card.actions.Length, card.bezierCurve.Count);
        });
        Assert.Contains(cards, c => c.IsChoiceCard && c.cardType == ECardType.Move);
        Assert.Contains(cards, c => c.IsChoiceCard && c.cardType == ECardType.Utility);
    }

    // the psychic cards name themselves from the text table and follow a language change; other cards keep their override
    [Fact]
    public void A_card_with_a_name_key_shows_its_name_in_the_current_language()
    {
        LocalizationManager.InjectionData = null;
        LocalizationManager.Init();
        // The table loads in a routine spread over frames, so frames must run until it ends before
        // a language is set and names are read.
        var load = Routines.Run(LocalizationManager.Instance!.LoadLocalisationValues());
        Assert.True(WaitFor(() => !load.IsRunning), "table load");
        LocalizationManager.Instance.SetLanguage(Languages.German);
        var block = Resources.Load<CardDefinition>("Cards/PsyBlock")!;
        var dash = Resources.Load<CardDefinition>("Cards/PsyDash")!;
        var move = Resources.Load<CardDefinition>("Cards/MoveForward2")!;

        // ToArray creates the three cards once. Left lazy, the query would instantiate new cards
        // each time the faces are read, and the language change below would not be tested on
        // existing ones.
        var faces = new[] { block, dash, move }.Select(definition =>
        {
            var card = EngineObject.Instantiate(Resources.LoadTemplate("Templates/CardAttackNoGrid")!);
            card.GetComponent<Corvella.Card>()!.cardDefinition = definition;
            return card.GetComponentInChildren<WorldText>(true)!;
        }).ToArray();
        Frame();
        Assert.Equal(["Psi-Block", "Psi-Sprung", "Forward 2"], faces.Select(f => f.text));

        LocalizationManager.Instance.SetLanguage(Languages.French);
        // No frame is stepped after the switch to French, so the faces must take the new text
        // during SetLanguage itself.
        Assert.Equal(["Bloc Psy", "Élan Psy", "Forward 2"], faces.Select(f => f.text));
        // Goes through the whole enum, so adding a language without these two names in the table
        // fails here.
        foreach (var language in Enum.GetValues<Languages>())
        {
            LocalizationManager.Instance.SetLanguage(language);
            Assert.All(new[] { block, dash }, d => Assert.DoesNotContain("NOT FOUND", d.LocalisedName));
        }
    }
}

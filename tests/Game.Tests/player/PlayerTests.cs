/*
 * Checks the player cat as its template builds it: its parts, the grid highlight with its heading
 * mark, the card preview, the music's progress parameter and the parking of the cat when a level
 * is unloaded. The tests drive the cat and core from the base class directly, then let game time
 * pass with Frame or Seconds before they read the result. Where no time passes between a call and
 * its assert, the effect has to be there when the call returns. The small static helpers build a
 * move action, a preview grid and a reading of a music parameter.
 */
using Corvella;
using Corvella.Audio;
using Corvella.CardSystem;
using Corvella.PsyPowers.Kinetic;
using Mindpaw.Engine.Audio;
using Mindpaw.Engine;
using Ostrevane;

namespace Game.Tests;

public class PlayerTests : PlayerTest
{
    [Fact]
    public void The_template_builds_the_cat_with_its_parts()
    {
        Assert.Same(cat, Player.Instance);
        Assert.Equal("Player", cat.tag);
        Assert.NotNull(cat.PlayerAnimator?.animator);
        Assert.NotNull(cat.catMaterial);
        Assert.NotNull(cat.scarfMaterial);
        // The curve and the highlight have to stand at the root of the scene: as children of the
        // cat they would be carried along by each step and turn it makes.
        Assert.Null(cat.myCurve!.transform.parent);
        Assert.Null(cat.playerGridHighlight!.transform.parent);
        Assert.NotNull(cat.playerCollider);
        Assert.True(cat.GetComponent<Rigidbody>()!.isKinematic);
        Assert.NotNull(cat.GetComponent<KineticObjectParentChildLink>());
        // the whole coat shares the body's material, so a death look covers it
        var coat = cat.playerModel!.GetComponentsInChildren<MeshRenderer>().Where(r => r.name is "Skull" or "Leg" or "TailBase");
        Assert.All(coat, r => Assert.Same(cat.catMaterial, r.sharedMaterial));
        Assert.Empty(EngineRuntime.Faults);
    }

    [Fact]
    public void The_turn_done_event_starts_the_world_turn_after_the_start_delay_with_the_highlight_back()
    {
        int worldTurns = 0;
        core.Game.OnWorldTurnEvent.AddListener(() => worldTurns++);
        cat.DisableHighlight();
        // Lets the fade-out run to its end, so that the highlight seen at the end of the test was
        // brought back by the turn event.
        Seconds(0.3f);

        cat.onPlayerTurnAction.Invoke();
        // The two waits bracket the start delay: nothing may have happened after 0.2 s, and
        // exactly one world turn after 0.3 s.
        Seconds(0.2f);
        Assert.Equal(0, worldTurns);
        Seconds(0.1f);

        Assert.Equal(1, worldTurns);
        Assert.True(cat.HighlightEnabled);
    }

    [Fact]
    public void A_second_fade_in_restarts_from_the_current_colour_and_an_opaque_highlight_is_only_moved()
    {
        var sprite = cat.playerGridHighlight!;
        cat.DisableHighlight();
        Seconds(0.3f);
        Assert.Equal(0f, sprite.color.a);

        cat.EnableHighlight();
        // Six frames end inside the fade, where the alpha is neither 0 nor 1. A second fade that
        // began again at alpha 0 would fall below partway one frame later and fail the lower
        // bound.
        Frame(6);
        float partway = sprite.color.a;
        Assert.InRange(partway, 0.2f, 0.8f);
        cat.EnableHighlight();
        Frame();
        Assert.InRange(sprite.color.a, partway, partway + 0.2f);
        Seconds(0.3f);
        Assert.Equal(1f, sprite.color.a);

        cat.transform.position = new Vector3(2, 0, 1);
        // The highlight is already opaque here, and no frame runs before the assert, so the move
        // to the cat's cell, 0.05 above its floor, has to happen within the call.
        cat.EnableHighlight();
        Assert.Equal(new Vector3(2, 0.05f, 1), sprite.transform.position);
    }

    [Theory]
    [InlineData(0f, 0f, 1f)]
    [InlineData(90f, 1f, 0f)]
    [InlineData(180f, 0f, -1f)]
    [InlineData(270f, -1f, 0f)]
    public void The_heading_mark_lies_ahead_of_the_cat_in_its_heading_and_fades_with_the_highlight(float yaw, float x, float z)
    {
        // Single throws unless exactly one child bears the name, so a missing or doubled mark
        // fails here.
        var mark = cat.playerGridHighlight!.transform.Cast<Transform>().Single(t => t.name == "Heading").GetComponent<SpriteRenderer>()!;
        cat.transform.SetPositionAndRotation(new Vector3(2, 0, 1), Quat.Euler(0, yaw, 0));
        cat.EnableHighlight();
        // With (x, z) as the unit heading, the dot product below is the distance ahead and the
        // cross product the sideways error. At yaw 90 the heading is (1, 0), so ahead.X must lie
        // within 0.6 to 0.9 and ahead.Z must be 0.
        var ahead = mark.transform.position - cat.transform.position;
        // past the cat's head as the camera sees it, short of the middle of the next cell
        Assert.InRange(ahead.X * x + ahead.Z * z, 0.6f, 0.9f);
        Assert.Equal(0f, ahead.X * z - ahead.Z * x, 3);
        Assert.Equal(1f, mark.color.a);

        cat.DisableHighlight();
        Seconds(0.3f);
        Assert.Equal(0f, mark.color.a);
        cat.EnableHighlight();
        Seconds(0.3f);
        Assert.Equal(1f, mark.color.a);
    }

    [Fact]
    public void The_level_progress_is_zero_at_the_spawn_one_at_the_exit_and_negative_beyond_the_spawn()
    {
        var music = new GameObject("Music").AddComponent<AudioManager>();
        music.PlayNewFMODBackgroundAudioCrossfade("event:/Music/Act_1");
        // The spawn stays at the origin and the exit stands 4 units along z, so the expected
        // progress is z / 4: 2 gives 0.5, 4 gives 1 and -2 gives -0.5. Both exist, and the music
        // plays, before the respawn is confirmed.
        new GameObject("Spawn").AddComponent<PlayerSpawnPoint>();
        var exit = new GameObject("Exit").AddComponent<LevelGoal>();
        exit.transform.position = new Vector3(0, 0, 4);
        Frame();
        cat.ConfirmRespawn(false);
        Assert.Equal(0f, Parameter(music, "CurrentLevelProgress"));

        float ProgressAt(Vector3 p)
        {
            // The parameter is read only after a frame has passed, since moving the transform
            // alone is not expected to update the music.
            cat.transform.position = p;
            Frame();
            return Parameter(music, "CurrentLevelProgress");
        }
        Assert.Equal(0.5f, ProgressAt(new Vector3(0, 0, 2)), 3);
        Assert.Equal(1f, ProgressAt(new Vector3(0, 0, 4)), 3);
        Assert.Equal(-0.5f, ProgressAt(new Vector3(0, 0, -2)), 3);
    }

    /// <summary>
    /// Reads from the track that is current at the time of the call, so background music has to be
    /// started first.
    /// </summary>
    static float Parameter(AudioManager music, string name)
    {
        music.CurrentMusic.GetParameter(name, out float v);
        return v;
    }

    /// <summary>
    /// Marks cell 12 as the start and endCell as the end. Step(7) should therefore be drawn as
    /// cells 7 and 12, which is what lets the preview test tell its two actions apart.
    /// </summary>
    static MoveAction Step(int endCell)
    {
        var move = DataAsset.Create<MoveAction>();
        move.gridDefinition.cellArray[12] = (int)GridDefinition.ECellType.START;
        move.gridDefinition.cellArray[endCell] = (int)GridDefinition.ECellType.END_UP;
        return move;
    }

    /// <summary>The hand's preview grid with its cells when its template is there, else a bare one.</summary>
    static PlayerPreviewGrid PreviewGrid()
    {
        var grid = Resources.LoadTemplate("Templates/CardPreviewGrid") is { } t
            ? EngineObject.Instantiate(t).GetComponent<PlayerPreviewGrid>()!
            : new GameObject("Preview").AddComponent<PlayerPreviewGrid>();
        Frame();
        return grid;
    }

    [Fact]
    public void A_choice_card_preview_is_redrawn_the_frame_after_its_chosen_action_flips()
    {
        // The cat and the test must hold the same grid, or the asserts would read one that the cat
        // never draws to.
        var grid = cat.gridPreview = cat.GridPreview ?? PreviewGrid();
        // a card that never starts, so only the test flips its choice
        var cardObject = new GameObject("Card");
        cardObject.SetActive(false);
        var card = cardObject.AddComponent<Card>();
        card.cardDefinition = DataAsset.Create<CardDefinition>();
        card.cardDefinition.actions = [Step(7), Step(11)];

        // The first drawing is checked without a frame in between; only the later flip of the
        // choice is given a frame to show.
        cat.SetGridPreview(card);
        Assert.Equal(0, card.chosenAction);
        Assert.Equal([7, 12], grid.idxToDropGrid);
        card.chosenAction = 1;
        Frame();
        Assert.Equal([11, 12], grid.idxToDropGrid);

        // Once hidden, the preview must stop following the card: the choice goes back to 0, yet
        // the cells stay those of action 1.
        cat.HideCardPreview();
        card.chosenAction = 0;
        Frame();
        Assert.Equal([11, 12], grid.idxToDropGrid);
    }

    [Fact]
    public void Unloading_the_level_parks_the_cat_below_the_world_and_ends_its_death()
    {
        var parked = SpawnCat();
        Frame();
        int worldTurns = 0;
        core.Game.OnWorldTurnEvent.AddListener(() => worldTurns++);
        parked.Die(EDeathType.Lazer);
        // Stops half a second into the death, while its dissolve is still under way, so that the
        // unloading has something to cut short.
        Seconds(0.5f);

        core.Scenes.onLevelUnlaoded.Invoke();

        // No frame has run since the event, so the listeners themselves must have moved the cat,
        // switched off its collider and cleared the death look.
        Assert.Equal(new Vector3(0, -1000, 0), parked.transform.position);
        Assert.False(parked.playerCollider!.enabled);
        Assert.False(parked.Dying);
        Assert.False(parked.HighlightEnabled);
        Assert.Equal(0f, parked.catMaterial!.GetFloat("_Lazer"));
        // the dissolve of the level that went does not end a turn in the next one
        Seconds(1f);
        Assert.Equal(0, worldTurns);
        Assert.True(RewindStack.timelineRewindAvailable);
        Assert.Equal(0f, parked.catMaterial.GetFloat("_Lazer"));
    }
}

/*
 * Taps props in real levels with scripted mouse clicks, so each tap passes through the camera, the
 * input source and the interaction controller before it reaches a prop. The tests enter a level
 * through LevelsTests, wait for the opening cut-scene to end, and only then call Press. They check
 * what the taps leave behind: lid rotation, bulb material, tap counts, level statistics and a
 * spoken line. One test goes on into the next scene to see the counts reset, and another rewinds a
 * card to see that prop state survives.
 */
using Mindpaw.Engine;
using Mindpaw.Engine.Timeline;
using Ostrevane;

namespace Game.Tests;

/// <summary>The tappable props every level carries, tapped through the game's own controller, camera and interface.</summary>
public class TapPropsTests : GameTest
{
    static bool StepUntil(Func<bool> condition, float maxSeconds) => SceneLoadingFixture.StepUntil(condition, maxSeconds);

    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so every case starts with its
    /// own input source.
    /// </summary>
    readonly ScriptedInputSource input = new();

    /// <summary>
    /// The pointer moves two frames before the click, so the game sees the new position first. The
    /// two frames afterwards let the tap be handled before the caller checks its result.
    /// </summary>
    void Press(Vector3 at, Camera camera)
    {
        Input.source = input;
        var p = camera.WorldToScreenPoint(at);
        input.MouseMove(p.X, p.Y);
        Frame(2);
        input.MouseClick();
        Frame(2);
    }

    [Theory, MemberData(nameof(LevelsTests.Levels), MemberType = typeof(LevelsTests))]
    public void Every_level_has_props_that_react_to_a_tap_and_a_swinging_one_holds_the_level_until_it_ends(int level)
    {
        LevelsTests.Enter(LevelsTests.Boot(), level);
        var props = EngineObject.FindObjectsByType<WSIObject>();
        Assert.True(props.Count(p => p.interactionBehaviours.Length > 0) >= 2, "fewer than two tappable props");

        var taps = GameManager.Instance!.worldSpaceInteractionController!;
        var hatch = props.First(p => p.GetComponent<WSITransformRotationValueAnim>() is not null);
        var swing = hatch.GetComponent<WSITransformRotationValueAnim>()!;
        var hinge = swing.transformData[0].target!;
        // Copied before the tap, because the hinge's own rotation changes as the lid swings.
        var closed = hinge.localRotation;
        // taps wait for the opening cut-scene
        Assert.True(StepUntil(() => CutScenes.InitialPlaying is false, 20f));
        Press(hatch.transform.TransformPoint(new Vector3(0f, 0.3f, 0f)), CameraController.Instance!.targetCamera!);
        Assert.True(swing.Animating, "the hatch did not swing");
        // LevelUpdating stays true while the lid moves and must drop once the animation is over,
        // otherwise the level would remain held.
        Assert.True(LevelManager.Instance!.LevelUpdating);
        Assert.Equal((1, 1), (taps.interactionsUsed, taps.UniqueInteractions));
        Assert.True(StepUntil(() => !swing.Animating, 5f));
        Assert.False(LevelManager.Instance.LevelUpdating);
        // The dot product of two unit quaternions is, up to sign, the cosine of half the angle
        // between them, so 0.8 corresponds to a turn of about 74 degrees.
        Assert.True(Quaternion.Dot(closed, hinge.localRotation) < 0.8f, "the lid stayed shut");
        // the shared hatch opens upwards, out of its frame
        if (hatch.name == "Hatch") Assert.True(hinge.GetChild(0).position.Y > hinge.position.Y + 0.2f, "the lid swung into its frame");
    }

    [Fact]
    public void Taps_reach_the_level_statistics_the_fifth_counter_tap_says_the_cat_line_refused_cards_show_the_hint_and_the_next_scene_starts_at_zero()
    {
        var loader = LevelsTests.Boot();
        LevelsTests.Enter(loader, 4);
        Assert.True(StepUntil(() => CutScenes.InitialPlaying is false, 20f));
        var cam = CameraController.Instance!.targetCamera!;
        var props = EngineObject.FindObjectsByType<WSIObject>().ToDictionary(p => p.name);
        // Works out the collider's centre in world space on each call, so a prop that has moved
        // since the last tap is still hit.
        Vector3 On(string prop) => props[prop].transform.TransformPoint(props[prop].GetComponent<BoxCollider>()!.center);
        for (int i = 0; i < 3; i++) Press(On("Crate"), cam);
        Press(On("Lamp"), cam);
        var line = props["Counter"].GetComponentInChildren<PlayableDirector>()!;
        // Stops one tap short of the target to show that four taps do not start the line; the next
        // press is the fifth.
        for (int i = 0; i < 4; i++) Press(On("Counter"), cam);
        Assert.NotEqual(PlayState.Playing, line.state);
        Press(On("Counter"), cam);
        Assert.Equal(PlayState.Playing, line.state);
        Frame(3);
        var shown = EngineObject.FindObjectsByType<LocalizedText>().Where(t => t.key == "TapCounterLine" && t.gameObject.activeInHierarchy);
        Assert.Contains(shown, t => t.text.StartsWith("Mrrp!", StringComparison.Ordinal));

        var hint = EngineObject.FindObjectsByType<LocalizedText>().Single(t => t.key == "TapHint");
        // The hint is hidden by a zero scale, not by deactivation alone, so its height is what
        // tells hidden from shown.
        Assert.Equal(0f, hint.transform.lossyScale.Y);
        // Raises the refusal event directly, which spares the test from setting up three
        // unplayable cards.
        for (int i = 0; i < 3; i++) Corvella.CardSystem.CardManager.Instance!.onCardError.Invoke();
        EngineRuntime.StepSeconds(1f, Dt);
        Assert.InRange(hint.transform.localScale.Y, 0.99f, 1.01f);
        Assert.StartsWith("Tap the things", hint.text);

        var game = GameManager.Instance!;
        game.OnLevelComplete(false);
        // Three crate taps, one lamp tap and five counter taps make nine uses on three different
        // props.
        Assert.Equal((3, 9), (game.lastLevelStats!.uniqueIntertionsDiscovered, game.lastLevelStats.amountOfInteractionsUsed));
        Assert.True(StepUntil(() => loader is { Loading: false, CurrentScene: 5 }, 30f));
        var taps = game.worldSpaceInteractionController!;
        Assert.Equal((0, 0), (taps.interactionsUsed, taps.UniqueInteractions));
        // The controller is reached through the same GameManager after the scene change, so it
        // must have switched to the new scene's camera.
        Assert.Same(CameraController.Instance!.targetCamera, taps.sceneCamera);
    }

    [Fact]
    public void A_rewind_leaves_tapped_props_as_they_are()
    {
        var hand = LevelsTests.Enter(LevelsTests.Boot(), 4);
        Assert.True(StepUntil(() => CutScenes.InitialPlaying is false, 20f));
        var cam = CameraController.Instance!.targetCamera!;
        var props = EngineObject.FindObjectsByType<WSIObject>().ToDictionary(p => p.name);
        Vector3 On(string prop) => props[prop].transform.TransformPoint(props[prop].GetComponent<BoxCollider>()!.center);
        var hinge = props["Hatch"].GetComponent<WSITransformRotationValueAnim>()!.transformData[0].target!;
        var bulb = props["Lamp"].GetComponentInChildren<WSICycleMaterials>()!.GetComponent<MeshRenderer>()!;
        Press(On("Hatch"), cam);
        Press(On("Lamp"), cam);
        // Waits for the hatch to finish swinging, so the rotation recorded next is its final one.
        Assert.True(StepUntil(() => !LevelManager.Instance!.LevelUpdating, 5f));
        var (open, off) = (hinge.localRotation, bulb.sharedMaterials[0]);

        var stack = RewindStack.Instance!;
        // The count before the card is the baseline: playing the card must raise it, and the
        // rewind must bring it back.
        int groups = stack.cardStack.Count;
        var card = hand.Cards.First(c => c.cardDefinition!.name == "TurnLeft");
        Assert.True(hand.ExecuteCard(card, hand.Cards.IndexOf(card)));
        Assert.True(StepUntil(() => stack.cardStack.Count > groups && stack.RefusalReason() is null, 20f));
        stack.ExecuteStack();
        Assert.True(StepUntil(() => stack.cardStack.Count == groups && !stack.RewindInProgress && !hand.Locked, 20f));
        Assert.Equal((open, off), (hinge.localRotation, bulb.sharedMaterials[0]));
    }
}

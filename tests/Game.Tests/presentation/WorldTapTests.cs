/*
 * Drives world taps from a scripted mouse through the tap controller to props, the cat, cards,
 * interface panels and power props. The constructor points the controller at the test camera and
 * swaps in the scripted input; Prop then puts a target on the camera's line and Tap presses at its
 * screen point. Results are read from three places: the reaction's own count, the controller's
 * counters and event, and the cat's animator value. Some tests call Trigger on the prop directly,
 * which leaves the controller's checks out and shows the rules the prop itself keeps.
 */
using Corvella.Collectable;
using Corvella.Timeline;
using Mindpaw.Engine;
using Mindpaw.Engine.Timeline;
using Mindpaw.Engine.UI;
using Ostrevane;

namespace Game.Tests;

/// <summary>
/// World taps on the cat's level: a camera looking down +z through the cat at the origin, a prop in front of or
/// behind it, scripted presses at the prop's screen point.
/// </summary>
public class WorldTapTests : PlayerTest
{
    readonly Camera cam;
    readonly ScriptedInputSource input = new();
    readonly WorldSpaceInteractionController taps;
    readonly InteractableTracker tracker;
    /// <summary>
    /// Counts the controller's event apart from its own counters, so a test can tell a tap that was
    /// raised from one that was merely counted.
    /// </summary>
    int interacted;

    public WorldTapTests()
    {
        var camGo = new GameObject("Camera");
        camGo.transform.position = new Vector3(0f, 0.3f, -10f);
        cam = camGo.AddComponent<Camera>();
        taps = core.Taps;
        taps.sceneCamera = cam;
        taps.onObjectInteracted.AddListener(() => interacted++);
        tracker = Fixture.Actor<InteractableTracker>("Tracker");
        // Props depend on this tracker: a general prop does not fire while the tracker's object is
        // inactive.
        core.Game.interactableTracker = tracker;
        Input.source = input;
        // Starts true so that the power tap test can see the tap turn it off.
        RewindStack.rewindAvailable = true;
        Frame();
    }

    /// <summary>
    /// Tests set this to -1 before a tap. The cat's reactions write 0, 0.25 or 0.5, so a value of
    /// zero or more means the cat answered.
    /// </summary>
    float CatInteraction => cat.PlayerAnimator!.animator!.GetFloat("InteractType");

    /// <summary>A tappable box with a counting reaction at <paramref name="z"/> on the camera's line.</summary>
    (WSIObject obj, CountingReaction reaction) Prop(float z, WSIObjectType kind = WSIObjectType.General, int layer = 0)
    {
        var go = new GameObject("Prop") { layer = layer };
        go.transform.position = new Vector3(0f, 0.3f, z);
        go.AddComponent<BoxCollider>();
        go.AddComponent<Rigidbody>();
        var obj = go.AddComponent<WSIObject>();
        obj.wsiObjectType = kind;
        var reaction = go.AddComponent<CountingReaction>();
        // The prop collects its reactions when it starts, during this frame, which is why the
        // reaction may be added after the WSIObject but must be there before the frame runs.
        Frame();
        return (obj, reaction);
    }

    /// <summary>
    /// The pointer moves and settles for one frame before the click, and two frames then let the
    /// press be handled. The screen point comes from the camera, so the camera must already be in
    /// place.
    /// </summary>
    void Tap(Vector3 at)
    {
        var p = cam.WorldToScreenPoint(at);
        input.MouseMove(p.X, p.Y);
        Frame();
        input.MouseClick();
        Frame(2);
    }

    /// <summary>
    /// Aims at the cat's place at the origin. Props made by Prop share x and y with the camera, so
    /// the same ray passes through them whatever their z.
    /// </summary>
    void TapAtProp() => Tap(new Vector3(0f, 0.3f, 0f));

    [Theory]
    [InlineData(3f, true)]   // the cat is nearer than the prop
    [InlineData(-3f, false)] // the prop is hit first: the cat is never looked at
    public void A_tap_through_the_cat_and_a_prop_fires_the_prop_once_and_the_cat_only_when_hit_first(float propZ, bool catInteracts)
    {
        // From the camera at z = -10 the cat is 10 away. A prop at 3 is 13 away, behind the cat,
        // and one at -3 is 7 away, in front of it.
        var (obj, reaction) = Prop(propZ);
        cat.PlayerAnimator!.animator!.SetFloat("InteractType", -1f);
        TapAtProp();
        Assert.Equal(1, reaction.fired);
        // One event, one use and one distinct object in both cases: the cat's own answer adds
        // nothing to the counters.
        Assert.Equal((1, 1, 1), (interacted, taps.interactionsUsed, taps.UniqueInteractions));
        Assert.Equal(catInteracts, CatInteraction >= 0f);
        Assert.NotNull(obj);
    }

    [Fact]
    public void A_tap_on_the_cat_alone_makes_it_meow_or_shake_and_is_neither_counted_nor_raised()
    {
        var seen = new HashSet<float>();
        // The kind of answer varies from tap to tap, so thirty taps are gathered. Each must be one
        // of the three known values, and at least two different ones must turn up.
        for (int i = 0; i < 30; i++)
        {
            cat.PlayerAnimator!.animator!.SetFloat("InteractType", -1f);
            TapAtProp();
            seen.Add(CatInteraction);
        }
        // The first argument is the allowed set. A tap the cat ignored would leave -1 in the seen
        // values and fail here.
        Assert.Subset(new HashSet<float> { 0f, 0.25f, 0.5f }, seen);
        Assert.True(seen.Count > 1, "one kind of interaction only");
        Assert.Equal((0, 0, 0), (interacted, taps.interactionsUsed, taps.UniqueInteractions));
    }

    [Fact]
    public void Three_taps_on_one_prop_count_one_object_and_three_taps_and_a_scene_load_resets_both()
    {
        var (_, reaction) = Prop(-3f);
        for (int i = 0; i < 3; i++) TapAtProp();
        // Distinct objects are counted once per prop while uses grow with each tap: three taps
        // give 1 and 3.
        Assert.Equal((3, 1, 3), (reaction.fired, taps.UniqueInteractions, taps.interactionsUsed));

        var levelCam = new GameObject("Level Camera").AddComponent<Camera>();
        // After a scene load the controller takes its camera from the level's camera rig, so the
        // rig must exist before the event is raised.
        Fixture.Actor<CameraController>("Rig").targetCamera = levelCam;
        core.Scenes.onSceneLoaded.Invoke();
        Assert.Equal((0, 0), (taps.UniqueInteractions, taps.interactionsUsed));
        Assert.Same(levelCam, taps.sceneCamera);
    }

    /// <summary>
    /// Each value stands for one condition that must block a tap by itself; the switch in the test
    /// sets up that condition and no other.
    /// </summary>
    public enum Busy { InitialCutScene, LevelUpdating, CatMoving, CatDying, CatDashing, CardHeld, LevelEnding, HandlerDisabled, NoHand }

    [Theory]
    [InlineData(Busy.InitialCutScene)]
    [InlineData(Busy.LevelUpdating)]
    [InlineData(Busy.CatMoving)]
    [InlineData(Busy.CatDying)]
    [InlineData(Busy.CatDashing)]
    [InlineData(Busy.CardHeld)]
    [InlineData(Busy.LevelEnding)]
    [InlineData(Busy.HandlerDisabled)]
    [InlineData(Busy.NoHand)]
    public void While_the_game_is_busy_a_tap_does_nothing(Busy busy)
    {
        // The prop stands in front of the cat, where an ordinary tap would fire it, so a zero
        // count can be put down to the busy state.
        var (_, reaction) = Prop(-3f);
        switch (busy)
        {
            case Busy.InitialCutScene: PlayOpening(); break;
            case Busy.LevelUpdating: level.IncrementCurrentWorldTurnObjectCount(); break;
            case Busy.CatMoving: cat.moving = true; break;
            case Busy.CatDying: cat.Dying = true; break;
            case Busy.CatDashing: cat.dashController!.isDashing = true; break;
            case Busy.CardHeld: core.Hand.inputManager.interactingWithCards = true; break;
            case Busy.LevelEnding: core.Game.endingLevel = true; break;
            case Busy.HandlerDisabled: taps.enabled = false; break;
            // Destroyed at once, not at the end of the frame, so the hand is already gone when the
            // tap comes.
            case Busy.NoHand: EngineObject.DestroyImmediate(core.Hand.gameObject); break;
        }
        TapAtProp();
        Assert.Equal((0, 0, 0), (reaction.fired, interacted, taps.interactionsUsed));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)] // the hand has not stepped yet this frame: only where the press landed tells
    public void A_press_on_a_card_never_reaches_the_world(bool handSteps)
    {
        var (_, reaction) = Prop(3f);
        var card = new GameObject("Card") { layer = 8 };
        // At z = -8 the card is 2 from the camera, ahead of both the cat at 10 and the prop at 13,
        // so the press lands on it first.
        card.transform.position = new Vector3(0f, 0.3f, -8f);
        card.AddComponent<BoxCollider>().size = new Vector3(1f, 1f, 0.05f);
        core.Hand.inputManager.targetCamera = cam;
        // With the hand disabled its input manager gets no step to note the press, so the tap side
        // has to find the card from the pointer position alone.
        core.Hand.enabled = handSteps;
        cat.PlayerAnimator!.animator!.SetFloat("InteractType", -1f);
        TapAtProp();
        Assert.Equal((0, 0), (reaction.fired, taps.interactionsUsed));
        Assert.True(CatInteraction < 0f, "the cat heard a press on a card");
    }

    [Fact]
    public void A_press_over_any_interface_never_reaches_the_world_not_even_the_cat()
    {
        // The tap point lies straight ahead of the camera, at the middle of the screen. The panel
        // from 0.3 to 0.7 covers it and the corner from 0 to 0.1 does not, so stopping at the
        // first canvas would miss the one that matters.
        var (_, reaction) = Prop(3f);
        // a first canvas elsewhere on screen, then the one under the pointer
        foreach (var (name, min, max) in new[] { ("Corner", new Vector2(0f, 0f), new Vector2(0.1f, 0.1f)), ("Panel", new Vector2(0.3f, 0.3f), new Vector2(0.7f, 0.7f)) })
        {
            var canvas = new GameObject(name);
            canvas.AddComponent<Canvas>();
            canvas.AddComponent<GraphicRaycaster>();
            var panel = new GameObject("Image");
            panel.transform.SetParent(canvas.transform, false);
            var rect = panel.AddComponent<RectTransform>();
            (rect.anchorMin, rect.anchorMax, rect.sizeDelta) = (min, max, Vector2.Zero);
            panel.AddComponent<Image>();
        }
        cat.PlayerAnimator!.animator!.SetFloat("InteractType", -1f);
        Frame();
        TapAtProp();
        Assert.Equal((0, 0), (reaction.fired, taps.interactionsUsed));
        Assert.True(CatInteraction < 0f, "the cat heard a press over the interface");
    }

    [Fact]
    public void A_general_prop_fires_only_while_the_tracker_is_active_and_a_kinetic_one_never()
    {
        var (general, generalReaction) = Prop(-3f);
        int pre = 0, post = 0;
        general.onPreInteract.AddListener(() => pre++);
        // Adding pre to post checks the order as well as the count: if the post event came first,
        // pre would still be 0 and post would stay 0.
        general.onPostInteract.AddListener(() => post += pre);
        tracker.gameObject.SetActive(false);
        general.Trigger();
        Assert.Equal(0, generalReaction.fired);
        tracker.gameObject.SetActive(true);
        general.Trigger();
        Assert.Equal((1, 1, 1), (generalReaction.fired, pre, post));

        // Two separate blocks are tried, first interaction switched off, then interaction back on
        // with the collider disabled. The count must stay at the 1 reached before.
        general.DisableInteraction();
        general.Trigger();
        general.EnableInteraction();
        general.GetComponent<BoxCollider>()!.enabled = false;
        general.Trigger();
        Assert.Equal(1, generalReaction.fired);

        var (kinetic, kineticReaction) = Prop(-4f, WSIObjectType.Kinetic);
        // The tracker is active here, so it is the kind alone that keeps this prop from firing.
        kinetic.Trigger();
        Assert.Equal(0, kineticReaction.fired);
    }

    [Fact]
    public void A_prop_takes_its_trigger_volume_kinematic_body_and_reactions_at_start()
    {
        var go = new GameObject("Prop");
        var box = go.AddComponent<BoxCollider>();
        var body = go.AddComponent<Rigidbody>();
        var child = new GameObject("Part");
        child.transform.SetParent(go.transform, false);
        var own = go.AddComponent<CountingReaction>();
        var part = child.AddComponent<CountingReaction>();
        var late = new GameObject("Late");
        late.transform.SetParent(go.transform, false);
        // Inactive while the prop starts, so its reaction is not collected; activating the object
        // after that frame does not add it.
        late.SetActive(false);
        var inactive = late.AddComponent<CountingReaction>();
        var obj = go.AddComponent<WSIObject>();
        Frame();
        late.SetActive(true);
        Assert.True(box.isTrigger && body.isKinematic && !body.useGravity);
        // The order matters too: the prop's own reaction comes before the child's.
        Assert.Equal([own, part], obj.interactionBehaviours);
        obj.Trigger();
        Assert.Equal((1, 1, 0), (own.fired, part.fired, inactive.fired));
    }

    [Fact]
    public void The_second_cast_fires_a_prop_every_tap_but_counts_it_once_and_drops_a_collectable_during_a_cut_scene()
    {
        // The prop sits on layer 2 and the mask 1 << 2, which is 4, selects just that layer for
        // the world check.
        var (_, reaction) = Prop(-3f, layer: 2);
        taps.worldCheckLayers = 1 << 2;
        for (int i = 0; i < 3; i++) TapAtProp();
        Assert.Equal((3, 1, 1, 3), (reaction.fired, taps.UniqueInteractions, taps.interactionsUsed, interacted));

        // At z = -5 the pick-up is nearer to the camera than the first prop at -3, which is
        // switched off below so that it cannot take the tap instead.
        var (pickUp, pickUpReaction) = Prop(-5f, layer: 2);
        pickUp.gameObject.AddComponent<CollecableBehaviour>();
        reaction.gameObject.SetActive(false);
        var opening = PlayOpening();
        TapAtProp();
        Assert.Equal(0, pickUpReaction.fired);
        // Stopping the opening is the sole change between the two taps, so the cut scene is what
        // held the first one back.
        opening.Stop();
        TapAtProp();
        Assert.Equal(1, pickUpReaction.fired);
    }

    /// <summary>A cut-scene supervisor whose ten-second opening is playing.</summary>
    internal static PlayableDirector PlayOpening()
    {
        // The one clip lasts ten seconds, far longer than the few frames a tap takes, so the
        // opening is still running when the tap is judged. The director does not play on awake;
        // the controller starts it.
        var timeline = DataAsset.Create<TimelineAsset>();
        timeline.tracks.Add(new ActivationTrack { name = "Show", clips = { new TimelineClip { asset = new ActivationPlayableAsset(), start = 0, duration = 10 } } });
        var director = Fixture.Actor<PlayableDirector>("Opening", d => (d.playOnAwake, d.playableAsset) = (false, timeline));
        Fixture.Actor<TimelineController>("CutScenes", c => c.initialDirectorToPlay = director).PlayInitialTimeline();
        return director;
    }

    // ---- power taps ------------------------------------------------------------------------

    [Fact]
    public void A_power_tap_locks_the_hand_opens_a_card_less_power_group_and_ends_the_turn()
    {
        var (_, reaction) = Prop(-3f, WSIObjectType.Power);
        TapAtProp();
        Assert.Equal(1, reaction.fired);
        Assert.True(core.Hand.Locked);
        Assert.False(RewindStack.rewindAvailable);
        // The tap leaves the world turn running. The card stack is read only after that turn has
        // ended, within a limit of ten seconds.
        Assert.True(core.Game.WorldTurnRunning);
        Assert.True(EngineRuntime.StepUntil(() => !core.Game.WorldTurnRunning, 10f, Dt));
        var (slot, group) = Assert.Single(core.Rewind.cardStack);
        // The turn is stored under the slot for no card, marked as a power group and without a
        // card definition.
        Assert.Equal((RewindStack.NoCardSlot, ENullCardType.Power, null), (slot, group.nullCardType, group.definition));
    }

    /// <summary>
    /// States set up just before a power prop is triggered. The first four must stop it, while the
    /// hand lock of a cut scene must not.
    /// </summary>
    public enum PowerState { FlagCleared, CardWaiting, WorldTurn, Rewinding, CutSceneHandLock }

    [Theory]
    [InlineData(PowerState.FlagCleared, false)]
    [InlineData(PowerState.CardWaiting, false)]
    [InlineData(PowerState.WorldTurn, false)]
    [InlineData(PowerState.Rewinding, false)]
    [InlineData(PowerState.CutSceneHandLock, true)]
    public void A_power_prop_fires_only_when_no_turn_or_rewind_is_under_way(PowerState state, bool fires)
    {
        var (obj, reaction) = Prop(-3f, WSIObjectType.Power);
        switch (state)
        {
            case PowerState.FlagCleared: core.Game.PowerSystemInteractionCausesEmptyCard = false; break;
            // A routine that never ends, running under the pending tag, looks like a card still
            // waiting to be played.
            case PowerState.CardWaiting: Routines.Run(Forever(), Card.PendingExecutionTag); break;
            case PowerState.WorldTurn: core.Game.EndTurn(false); break;
            case PowerState.Rewinding: RewindStack.holdRewind = true; break;
            case PowerState.CutSceneHandLock: core.Game.LockGameControlsTimeline(true, false, true); break;
        }
        int turns = 0;
        // Listening starts after the state is set up, so events raised during the setup are not
        // counted as the prop's doing.
        core.Game.OnWorldTurnEvent.AddListener(() => turns++);
        // the input manager fires toggles directly, past the tap handler's checks
        obj.Trigger();
        // No frame passes between the trigger and this check, so the reaction and the turn event
        // both have to come within the call itself.
        Assert.Equal((fires ? 1 : 0, fires ? 1 : 0), (reaction.fired, turns));
    }

    /// <summary>
    /// Yields once a frame without end, so the routine stays listed under its tag for the whole
    /// test.
    /// </summary>
    static System.Collections.IEnumerator Forever()
    {
        while (true) yield return null;
    }
}

/// <summary>A reaction that counts its triggers.</summary>
public class CountingReaction : WorldSpaceInteraction
{
    /// <summary>
    /// Starts at zero for each component, and tests compare it exactly, so a reaction fired twice
    /// by one tap shows up.
    /// </summary>
    [NonSerialized] public int fired;
    public override void Trigger() => fired++;
}

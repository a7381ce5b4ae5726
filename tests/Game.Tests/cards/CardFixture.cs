using Corvella;
using Corvella.CardSystem;
using Mindpaw.Engine;
using Ostrevane;

namespace Game.Tests;

/// <summary>
/// A played level with a real hand: the game core, a level (every cell valid unless blocked), the cat at the
/// origin facing +z with its preview grid and curve, the shipped card settings and templates, a deck, a
/// five-slot layout seen by an orthographic card camera, and a preset stack of code-made cards.
/// </summary>
public sealed class HandRig
{
    public const float ExecutionDelay = 0.5f;

    public required Fixture.Core Core;
    public required LevelManager Level;
    public required Player Cat;
    public required CardManager Hand;
    public required Deck Deck;
    public required Camera CardCamera;
    public required PresetStack Stack;
    public required PlayerPreviewGrid Preview;
    public required CardSpawnHelper Layout;
    public readonly ScriptedInputSource Pointer = new();

    public RewindStack Rewind => Core.Rewind;
    public IEnumerable<string> HandNames => Hand.Cards.Select(c => c.cardDefinition!.name);
    public IEnumerable<string> UsedNames => Hand.UsedCards.Select(d => d.name);

    /// <summary>Builds the rig with the given stack (names of <see cref="CardKit"/> cards) and runs until the layout is measured.</summary>
    public static HandRig Build(IEnumerable<CardDefinition?> stack, int buildIndex = 10)
    {
        var core = Fixture.GameCore(worldTurnEndDelay: 0.25f);
        core.Game.settings!.cardExecutionDelay = ExecutionDelay;
        core.Game.settings.worldTurnStartDelay = 0.25f;
        core.Scenes.currentScene = buildIndex;

        var (level, cat) = Fixture.Level();
        new GameObject("Curve").AddComponent<BezierCurve>().transform.SetParent(cat.transform, false);
        var preview = EngineObject.Instantiate(Resources.LoadTemplate("Templates/CardPreviewGrid")!).GetComponent<PlayerPreviewGrid>()!;
        cat.gridPreview = preview;

        var camGo = new GameObject("CardCamera");
        camGo.transform.position = new Vector3(0f, 0f, -10f);
        var cam = camGo.AddComponent<Camera>();
        cam.orthographic = true;
        cam.orthographicSize = 5f;

        // every level has a camera rig; the controller input needs one
        new GameObject("Camera Rig").AddComponent<CameraController>();

        var deck = new GameObject("Deck").AddComponent<Deck>();
        deck.transform.position = new Vector3(8f, -6f, 0f);

        var layoutGo = new GameObject("Layout");
        var slots = new GameObject("Slots");
        var raised = new GameObject("Raised");
        for (int i = 0; i < 5; i++)
        {
            Slot(slots.transform, $"Slot {i}", new Vector3(-4f + 2f * i, -3f, 0f));
            Slot(raised.transform, $"Raised {i}", new Vector3(-4f + 2f * i, -1.5f, -0.5f));
        }
        var layoutController = slots.AddComponent<CardUILayoutController>();
        var layout = layoutGo.AddComponent<CardSpawnHelper>();
        layout.endLocations = slots.transform.Cast<Transform>().ToArray();
        layout.previewLocations = raised.transform.Cast<Transform>().ToArray();
        layout.cardUiLayoutController = layoutController;
        layout.scaleFactor = MathF.Sqrt(1.5f * 2.1f) / 1.5f;

        var hand = core.Hand;
        hand.deck = deck;
        hand.cardSpawnHelperLandscape = hand.cardSpawnHelperPortrait = hand.cardSpawnHelper = layout;
        hand.cardBackingPrefab = Resources.LoadTemplate("Templates/CardBackingPlate");
        hand.inputManager.targetCamera = cam;
        hand.inputManager.cardMargin = 0.4f;

        var stackGo = new GameObject("Stack").AddComponent<PresetStack>();
        stackGo.randomisedStack = stack.ToArray();
        hand.presetStack = stackGo;

        var rig = new HandRig
        {
            Core = core, Level = level, Cat = cat, Hand = hand, Deck = deck, CardCamera = cam,
            Stack = stackGo, Preview = preview, Layout = layout,
        };
        Input.source = rig.Pointer;
        EngineRuntime.StepFrames(3, GameTest.Dt);
        Assert.NotNull(hand.Settings);
        hand.CacheScaleTransforms();
        return rig;
    }

    static void Slot(Transform parent, string name, Vector3 position)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.position = position;
        go.transform.localScale = new Vector3(1.5f, 2.1f, 1f);
    }

    /// <summary>Deals the first hand and waits until every card has arrived in its slot.</summary>
    public void Deal()
    {
        Hand.SpawnInitialHand();
        Assert.True(EngineRuntime.StepUntil(() => Hand.Cards.All(c => Deck.AnimationState(c.transform) < 0) && !Hand.Locked, 10f, GameTest.Dt));
    }

    /// <summary>The play request for a slot, as a release over the card makes it.</summary>
    public void Play(int slot) => Hand.inputManager.TryExecuteCard(Hand.CardTransforms[slot], slot);

    /// <summary>Runs until the turn of the last accepted play is over: the hand unlocked and rewind available again.</summary>
    public void FinishTurn() => Assert.True(EngineRuntime.StepUntil(() => !Hand.Locked && RewindStack.rewindAvailable && !Cat.Moving, 20f, GameTest.Dt));

    /// <summary>Rewinds one card group and waits until the rewind and the returned card's flight are over.</summary>
    public void Undo()
    {
        Assert.Null(Rewind.RefusalReason());
        Rewind.ExecuteStack();
        Assert.True(EngineRuntime.StepUntil(() => !Rewind.RewindInProgress, 10f, GameTest.Dt));
        EngineRuntime.StepFrames(90, GameTest.Dt);
    }

    /// <summary>The screen point of a hand card's centre.</summary>
    public Vector2 ScreenOf(int slot)
    {
        var p = CardCamera.WorldToScreenPoint(Hand.CardTransforms[slot].position);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>The screen point of a world point on the cards' plane.</summary>
    public Vector2 ScreenOf(Vector3 world)
    {
        var p = CardCamera.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }
}

/// <summary>Code-made cards and actions. Cells are given as (row, column, code) on the five by five face.</summary>
public static class CardKit
{
    public static GridDefinition Grid(params (int r, int c, GridDefinition.ECellType code)[] cells)
    {
        var g = new GridDefinition();
        foreach (var (r, c, code) in cells) g.cellArray[r * 5 + c] = (int)code;
        return g;
    }

    /// <summary>A move of <paramref name="forward"/> cells straight ahead: its cells, its action and a straight curve.</summary>
    public static CardDefinition Forward(string name, int forward = 1)
    {
        var cells = new List<(int, int, GridDefinition.ECellType)> { (2, 2, GridDefinition.ECellType.START) };
        for (int k = 1; k < forward; k++) cells.Add((2 - k, 2, GridDefinition.ECellType.MOVE));
        cells.Add((2 - forward, 2, GridDefinition.ECellType.END_UP));
        var action = DataAsset.Create<MoveAction>();
        action.gridDefinition = Grid(cells.ToArray());
        action.movementVector = new Vector2(0f, forward);
        var d = Card(name, ECardType.Move, action);
        d.bezierCurve.Add(new CurvePoints { points = [Vector3.Zero, new(0, 0, forward / 3f), new(0, 0, forward * 2f / 3f), new(0, 0, forward)] });
        return d;
    }

    /// <summary>A wait card (utility) whose cell is the cat's own.</summary>
    public static CardDefinition Wait(string name, float seconds = 0.2f)
    {
        var action = DataAsset.Create<WaitAction>();
        action.gridDefinition = Grid((2, 2, GridDefinition.ECellType.START));
        action.waitDuration = seconds;
        return Card(name, ECardType.Utility, action);
    }

    public static CardDefinition Card(string name, ECardType kind, params ActionBase?[] actions)
    {
        var d = DataAsset.Create<CardDefinition>();
        d.name = name;
        d.cardType = kind;
        d.actions = actions;
        d.actionCount_ = actions.Length;
        return d;
    }

    /// <summary>Named forward cards A, B, C...</summary>
    public static CardDefinition[] Letters(int count) =>
        Enumerable.Range(0, count).Select(i => Forward(((char)('A' + i)).ToString())).ToArray();
}

/// <summary>An action that records its runs and cancels; psychic by default, finishing at once.</summary>
public sealed class RecordingAction : ActionDefinition
{
    public readonly List<string> Calls = new();

    public RecordingAction() => actionType = EActionType.Attack;

    public override void Act(GameObject player, OnCompleteAction? onCompleteAction, bool instantAction)
    {
        Calls.Add($"act:{name}");
        currentExecutions[player] = true;
    }

    public override void CancelAction() => Calls.Add($"cancel:{name}");
    public override void PreviewAction() => Calls.Add($"preview:{name}");
    public override void CancelPreviewAction() => Calls.Add($"unpreview:{name}");
}

using System.Numerics;
using System.Text;
using Corvella;
using Corvella.CardSystem;
using Corvella.PowerSystems;
using Mindpaw.Engine;
using Ostrevane;
using Corvella.PsyPowers.Kinetic;
using KineticObject = Corvella.PsyPowers.Kinetic.KineticObject;

namespace Mindpaw.Tools;

/// <summary>
/// One level of the real game, headless, driven card by card: the game boots from build index 0 as it does
/// in a window, the level loads through the scene loader, each play goes through the hand as a controller's
/// confirm does, and a rewind goes through the undo stack. The clock runs in frames of <see cref="FrameStep"/>
/// seconds while anything moves (the cat walks or falls, the world turn is busy) and across the moments where
/// motion starts (the end of a played card's delay, the start of the world turn), and in the longest frame the
/// engine allows while the game only waits out its delays. Every wait is for a condition of the game (the turn
/// has ended, the rewind is done), never for a fixed time.
/// </summary>
public sealed class LevelSession
{
    /// <summary>Seconds per frame: large enough to be quick, small enough that a walking cat meets every trigger it crosses.</summary>
    public const float DefaultFrameStep = 0.1f;
    /// <summary>Game seconds any one wait may take before the session calls the game stuck.</summary>
    const float WaitLimit = 120f;
    const double BusyWallLimit = 60.0;

    readonly float _frameStep;
    int _turnsEnded, _accepted, _deals;
    GameManager? _listenedGame;
    CardManager? _listenedHand;
    Player? _listenedCat;
    // game times at which something will start to move: a long frame must not run across them
    readonly List<double> _motionStarts = new();

    /// <summary>Raised as a card is about to be played, once the hand is open for it.</summary>
    public event Action<Card>? Playing;

    public int BuildIndex { get; private set; }
    public float FrameStep => _frameStep;
    /// <summary>Engine frames stepped since the session opened.</summary>
    public long Frames { get; private set; }
    /// <summary>Plays made since the session opened, refused ones included.</summary>
    public int Plays { get; private set; }
    /// <summary>Times the level was loaded afresh (the first load included).</summary>
    public int Loads { get; private set; }
    /// <summary>Game time of the last load request (a reload, or the exit that led into this level).</summary>
    public double LoadRequestedAt { get; private set; }
    /// <summary>Game time at which an act's title card came up on the way into this level, if one did.</summary>
    public double? ActCardShownAt { get; private set; }
    /// <summary>
    /// A further condition a card play waits for once the hand is open (a controller's input is ignored while the
    /// hand deals or the cat moves); none by default.
    /// </summary>
    public Func<bool>? ReadyForPlay { get; set; }

    LevelSession(int buildIndex, float frameStep)
    {
        BuildIndex = buildIndex;
        _frameStep = frameStep;
    }

    /// <summary>
    /// Opens a level. The engine must be initialised with the game's content; the game is booted unless its
    /// loader is already up (a second session in the same process reuses it).
    /// </summary>
    public static LevelSession Open(int buildIndex, float frameStep = DefaultFrameStep)
    {
        if (!(frameStep > 0f)) throw new ArgumentOutOfRangeException(nameof(frameStep), "a frame must last some time");
        if (SceneManager.GetScenePathByBuildIndex(buildIndex) is null) throw new ArgumentException($"build index {buildIndex} holds no scene", nameof(buildIndex));
        var session = new LevelSession(buildIndex, frameStep);
        if (SceneController.Instance is null)
        {
            GameBoot.RunLoadTimeHooks();
            SceneManager.LoadSceneAsync(0);
            session.Require(() => SceneController.Instance is { CurrentScene: SCENE_INDEX_DEFINES.MENU, Loading: false }, "the game did not boot into the menu");
            // past the landing page, as a player's first input would be
            if (AccountManager.Current.CurrentUser is null) AccountManager.Current.SignIn();
        }
        session.Reload();
        return session;
    }

    static SceneController Loader => SceneController.Instance ?? throw new CheckerException("the scene loader is gone");
    // the first half of act 5's first level ends where the cat starts the switch into the second, not at an exit
    static SceneNoActPreloader? Switch => EngineObject.FindFirstObjectByType<SceneNoActPreloader>();
    /// <summary>The cat has reached the exit, or the trigger of a switch into the level's next scene.</summary>
    static bool Ended => LevelGoal.Ending || Switch is { BuildingUp: true };
    static CardManager Hand => CardManager.Instance ?? throw new CheckerException("the hand is gone");
    static Player Cat => Player.Instance ?? throw new CheckerException("the level has no cat");
    static GameSettings? _defaultTuning;
    // the delays as the game reads them at this moment
    static GameSettings Tuning => GameManager.Instance?.settings ?? (_defaultTuning ??= DataAsset.Create<GameSettings>());

    // ---- clock --------------------------------------------------------------------------------

    void Step()
    {
        EngineRuntime.Step(NextFrame());
        Frames++;
        // scene files are read on a worker: give it the processor rather than spin through game time
        if (SceneManager.IsBusy) Thread.Sleep(1);
    }

    // what a long frame could carry past a trigger
    static bool Moving() =>
        Player.Instance is { } cat && (cat.moving || cat.GetComponent<Rigidbody>() is { isKinematic: false })
        || LevelManager.Instance is { LevelUpdating: true };

    /// <summary>The next frame's length: short while anything moves, and the frame that reaches a start of motion is short too.</summary>
    float NextFrame()
    {
        if (Moving()) return _frameStep;
        float dt = MathF.Max(_frameStep, Time.maximumDeltaTime);
        double now = Time.timeAsDouble;
        _motionStarts.RemoveAll(t => t < now - _frameStep);
        foreach (double t in _motionStarts)
            dt = MathF.Min(dt, MathF.Max(_frameStep, (float)(t - now) - _frameStep / 2f));
        return dt;
    }

    void MotionStartsIn(float seconds) => _motionStarts.Add(Time.timeAsDouble + seconds);

    bool StepUntil(Func<bool> condition, float maxSeconds = WaitLimit)
    {
        double end = Time.unscaledTimeAsDouble + maxSeconds;
        var wall = System.Diagnostics.Stopwatch.StartNew();
        while (Time.unscaledTimeAsDouble < end)
        {
            if (condition()) return true;
            // a scene file is read on the machine's clock: frames stepped while one is read do not count against
            // the wait (up to a minute of real time), so a loaded machine does not fail a boot
            bool reading = SceneManager.IsBusy;
            double before = Time.unscaledTimeAsDouble;
            Step();
            if (reading && wall.Elapsed.TotalSeconds < BusyWallLimit)
            {
                end += Time.unscaledTimeAsDouble - before;
                Thread.Sleep(1);
            }
        }
        return condition();
    }

    void Require(Func<bool> condition, string failure)
    {
        if (!StepUntil(condition)) throw new CheckerException($"build index {BuildIndex}: {failure}");
    }

    // ---- level --------------------------------------------------------------------------------

    /// <summary>Loads the level afresh (also over itself) and waits until its hand is dealt and open.</summary>
    public void Reload()
    {
        // a load under way (the level after an exit) finishes first; the loader refuses requests meanwhile (a level
        // played over its held preload is no load: leaving it drops the preload)
        Require(() => !Loader.LoadingOverPlay, "a scene load did not finish");
        Listen();
        int deals = _deals;
        LoadRequestedAt = Time.timeAsDouble;
        Loader.LoadSceneAsync(BuildIndex);
        if (!Loader.LoadingOverPlay) throw new CheckerException($"the loader refused build index {BuildIndex}");
        Require(() => Loader is { LoadingOverPlay: false } l && l.CurrentScene == BuildIndex, $"build index {BuildIndex} did not load");
        Require(() => _deals > deals && CardManager.Instance is { Locked: false }, "the hand was not dealt");
        Loads++;
    }

    /// <summary>
    /// After a play that reached the exit: steps on while the game itself moves into the level after this one
    /// (through an act's title card where the act ends) and returns that level's session once its hand is dealt
    /// and open. Its <see cref="LoadRequestedAt"/> is the time the exit was reached.
    /// </summary>
    public LevelSession FollowExit()
    {
        if (!Ended) throw new CheckerException($"build index {BuildIndex}: the cat has not reached the exit");
        var next = new LevelSession(BuildIndex, _frameStep) { LoadRequestedAt = Time.timeAsDouble, ReadyForPlay = ReadyForPlay };
        // the hand outlives the level: its next deal is the next level's
        next.Listen();
        Require(() =>
        {
            if (next.ActCardShownAt is null && Loader.chapterInformationUI.Alive()) next.ActCardShownAt = Time.timeAsDouble;
            if (CardManager.Instance is { } hand && !ReferenceEquals(hand, next._listenedHand)) next.Listen();
            return Loader is { LoadingOverPlay: false } l && l.CurrentScene != BuildIndex && next._deals > 0;
        }, "the game did not move on to a next level");
        next.BuildIndex = Loader.CurrentScene;
        next.Listen();
        next.Require(() => CardManager.Instance is { Locked: false }, "the next level's hand did not open");
        next.Loads++;
        return next;
    }

    /// <summary>Loads the level afresh and plays <paramref name="path"/> again; every play must go on as it did before.</summary>
    public void Restart(IReadOnlyList<CardPlay> path)
    {
        Reload();
        for (int i = 0; i < path.Count; i++)
        {
            var outcome = Play(path[i]);
            if (outcome != PlayOutcome.Continues)
                throw new CheckerException($"build index {BuildIndex}: replaying {string.Join(", ", path)} gave {outcome} at play {i + 1}; the level does not play the same way twice");
        }
    }

    // the game manager and the hand outlive the level; listen once to each instance
    void Listen()
    {
        var gm = GameManager.Instance ?? throw new CheckerException("the game manager is gone");
        if (!ReferenceEquals(gm, _listenedGame))
        {
            _listenedGame = gm;
            gm.OnWorldTurnEndedEvent.AddListener(() => _turnsEnded++);
        }
        var cat = Player.Instance;
        if (cat is not null && !ReferenceEquals(cat, _listenedCat))
        {
            _listenedCat = cat;
            // the world turn starts this long after the cat's own action is done
            cat.onPlayerTurnAction.AddListener(() => MotionStartsIn(Tuning.worldTurnStartDelay));
        }
        var hand = Hand;
        if (!ReferenceEquals(hand, _listenedHand))
        {
            _listenedHand = hand;
            hand.onCardExecuted.AddListener(() => _accepted++);
            hand.onCardSpawned.AddListener(() => _deals++);
        }
    }

    // ---- reading the level --------------------------------------------------------------------

    /// <summary>
    /// The plays the hand and the world offer: each distinct card once, in hand order, a choice card once per
    /// action, a psychic card once per target (each grid tile, each dash square); then each drag of a kinetic
    /// object to a whole cell of its current path and, with an auto-lock, to the path's end.
    /// </summary>
    public List<CardPlay> Candidates()
    {
        var plays = new List<CardPlay>();
        foreach (var card in Hand.Cards)
        {
            if (!card || card.isDudCard || card.cardDefinition is not { } d) continue;
            if (plays.Any(p => ReferenceEquals(p.Card, d))) continue;
            var action = d.actions.Length > 0 ? d.actions[0] : null;
            if (action is PsyAction)
            {
                foreach (var tile in EngineObject.FindObjectsByType<InteractionGridTile>(FindObjectsInactive.Include).OrderBy(t => t.name, StringComparer.Ordinal))
                    plays.Add(new CardPlay(d, 0, tile.name));
                continue;
            }
            if (action is PsyDashAction)
            {
                foreach (var square in Cat.dashController?.tiles ?? [])
                    if (square) plays.Add(new CardPlay(d, 0, square.name));
                continue;
            }
            plays.Add(new CardPlay(d, 0));
            if (d.IsChoiceCard) plays.Add(new CardPlay(d, 1));
        }
        foreach (var toggle in EngineObject.FindObjectsByType<PowerToggle>().OrderBy(t => t.name, StringComparer.Ordinal))
            if (toggle.wsiObject.Alive() && toggle.GetComponent<Collider>() is { enabled: true }) plays.Add(new CardPlay(null, 0, toggle.name));
        foreach (var ko in EngineObject.FindObjectsByType<KineticObject>().OrderBy(k => k.name, StringComparer.Ordinal))
        {
            if (!ko.Interactable || ko.CurrentPath is not { } path) continue;
            ko.RaycastPath();
            var s = path.startPos;
            var e = path.endPos;
            float length = Vector3.Distance(s, e);
            var here = ko.transform.position;
            for (int i = 0; i <= (int)MathF.Floor(length + 1e-3f); i++)
            {
                var p = length > 0f ? s + (e - s) * (i / length) : s;
                if (Vector3.Distance(p, here) > 0.5f) plays.Add(new CardPlay(null, 0, ko.name, p));
            }
            if (path.autoLockPercentage < 1f && Vector3.Distance(e, here) > 0.5f && !plays.Any(p => p.Target == ko.name && p.DragTo == e))
                plays.Add(new CardPlay(null, 0, ko.name, e));
        }
        return plays;
    }

    /// <summary>The cat's position on the floor plane.</summary>
    public Vector2 CatCell => new(Cat.transform.position.X, Cat.transform.position.Z);

    /// <summary>Floor-plane distance from the cat to the exit or the switch's trigger (infinite when the level has neither).</summary>
    public float DistanceToExit()
    {
        Component? goal = LevelGoal.instance;
        goal ??= Switch;
        if (goal is null) return float.PositiveInfinity;
        var g = goal.transform.position;
        return Vector2.Distance(CatCell, new Vector2(g.X, g.Z));
    }

    /// <summary>
    /// Everything the rest of the level depends on: the cat's cell, heading and life, the hand (as a set: the
    /// order of the slots changes no rule) and the draw pointer, and the world's moving parts (every object of
    /// the level with a collider, a rigid body or a cell blocker: its pose, a fallen one only as fallen, and
    /// whether it is active).
    /// </summary>
    public string StateKey()
    {
        var sb = new StringBuilder(256);
        var cat = Cat;
        var p = cat.transform.position;
        int heading = ((int)MathF.Round(cat.transform.eulerAngles.Y / 45f) % 8 + 8) % 8;
        sb.Append(Round(p.X)).Append(',').Append(Round(p.Z)).Append(',').Append(Fallen(p.Y) ? "fallen" : Round(p.Y)).Append(',').Append(heading);
        if (cat.Dying) sb.Append(",dying");
        var hand = Hand;
        sb.Append('|').Append(hand.presetStack?.currentCardPointer ?? -1).Append(':');
        foreach (var name in hand.Cards.Where(c => c).Select(c => c.cardDefinition?.name ?? "?").Order(StringComparer.Ordinal)) sb.Append(name).Append(' ');
        sb.Append('|');
        var level = SceneManager.GetSceneByBuildIndex(BuildIndex);
        foreach (var root in level.GetRootGameObjects()) AppendMovingParts(sb, root.transform);
        foreach (var ko in EngineObject.FindObjectsByType<KineticObject>().OrderBy(k => k.name, StringComparer.Ordinal)) sb.Append(ko.name).Append('#').Append(ko.currentPath).Append(';');
        foreach (var block in EngineObject.FindObjectsByType<Corvella.PsyPowers.PsyBarier>()) sb.Append("block").Append(block.currentTurn).Append(';');
        foreach (var chaser in EngineObject.FindObjectsByType<GridGraphRobotFollowPlayer>().OrderBy(c => c.name, StringComparer.Ordinal)) sb.Append("stun").Append(chaser.internalStunTurns).Append(';');
        foreach (var chaser in EngineObject.FindObjectsByType<NavMeshRobotFollowPlayer>().OrderBy(c => c.name, StringComparer.Ordinal)) sb.Append("navstun").Append(chaser.internalStunTurns).Append(';');
        foreach (var counter in EngineObject.FindObjectsByType<Corvella.GamePlay.EventWorldTurnBehaviour>().OrderBy(c => c.name, StringComparer.Ordinal)) sb.Append("turn").Append(counter.currentTurn).Append(';');
        foreach (var node in EngineObject.FindObjectsByType<PowerComponent>().OrderBy(n => n.name, StringComparer.Ordinal))
        {
            sb.Append(node.name).Append(node.hasPower ? 'P' : 'p').Append(node.activated ? 'A' : 'a');
            if (node is PowerToggle t) sb.Append(t.CurrentFlowToA ? "=A" : "=B");
            sb.Append(';');
        }
        foreach (var panel in EngineObject.FindObjectsByType<PanelBreakOff>()) sb.Append("panel").Append(panel.turnCounter).Append(';');
        return sb.ToString();
    }

    static void AppendMovingParts(StringBuilder sb, Transform t)
    {
        var go = t.gameObject;
        if (go.GetComponent<Card>() is not null || go.GetComponent<Player>() is not null) return;
        if (go.GetComponent<Collider>() is not null || go.GetComponent<Rigidbody>() is not null || go.GetComponent<BlockGridWhileActive>() is not null)
        {
            var p = t.position;
            sb.Append(go.activeInHierarchy ? '+' : '-');
            if (Fallen(p.Y)) sb.Append("fallen;");
            else
            {
                var e = t.eulerAngles;
                sb.Append(Round(p.X)).Append(',').Append(Round(p.Y)).Append(',').Append(Round(p.Z)).Append('@')
                  .Append(MathF.Round(e.X / 5f)).Append(',').Append(MathF.Round(e.Y / 5f)).Append(',').Append(MathF.Round(e.Z / 5f)).Append(';');
            }
        }
        foreach (Transform child in t) AppendMovingParts(sb, child);
    }

    static string Round(float v) => MathF.Round(v * 10f).ToString(System.Globalization.CultureInfo.InvariantCulture);
    static bool Fallen(float y) => y < -1f;

    // ---- playing ------------------------------------------------------------------------------

    /// <summary>
    /// Plays one card as a controller does (select, then confirm) and steps until its turn has ended, the cat
    /// has reached the exit, or the play was refused. A choice card is confirmed once its wanted side shows.
    /// </summary>
    public PlayOutcome Play(CardPlay play)
    {
        Plays++;
        if (play.IsTap) return Tap(play);
        if (play.Card is null) return Drag(play);
        var hand = Hand;
        // a reload brings fresh card assets: a play names its card by its asset
        var card = hand.Cards.FirstOrDefault(c => c && c.cardDefinition?.name == play.Card.name);
        if (card is null) return PlayOutcome.NotInHand;
        // a locked hand ignores the confirm, which would pass for a refusal
        Require(() => !hand.Locked && (ReadyForPlay?.Invoke() ?? true), "the hand stays locked");
        Playing?.Invoke(card);
        int turns = _turnsEnded, accepted = _accepted;
        hand.OverridePreviewCard(card);
        if (play.Card.IsChoiceCard)
        {
            // the preview redraws on the frame after the side flips: the side must hold over a whole frame
            bool held = false;
            if (!StepUntil(() => { bool now = card.chosenAction == play.Action; bool ok = held && now; held = now; return ok; }, 10f))
                throw new CheckerException($"the choice card {play.Card.name} never showed action {play.Action}");
        }
        hand.ExecuteCurrentCard();
        if (_accepted == accepted)
        {
            // the refused card sinks back into its slot before the next one is raised
            Step();
            return PlayOutcome.Refused;
        }
        MotionStartsIn(Tuning.cardExecutionDelay);
        if (play.Target is { } target && !ChooseTarget(play, target)) return PlayOutcome.Refused;
        // a fall may outlast the turn: the play is over once the turn has ended and nothing moves
        if (!StepUntil(() => Ended || _turnsEnded > turns && (!Moving() || Cat.Dying))) return PlayOutcome.Stuck;
        // a cat that dies on its way into the exit has not reached it
        if (Ended) return Cat.Dying ? PlayOutcome.Died : PlayOutcome.Exit;
        return Cat.Dying ? PlayOutcome.Died : PlayOutcome.Continues;
    }

    /// <summary>Gives a played psychic card its target once the grid or the squares show; false when the target cannot be taken (the card went back).</summary>
    bool ChooseTarget(CardPlay play, string target)
    {
        var action = play.Card!.actions.Length > 0 ? play.Card.actions[0] : null;
        if (action is PsyAction)
        {
            if (!StepUntil(() => ChosingGrid.Instance is { gridActive: true } || Hand.psycCard is null, 30f) || ChosingGrid.Instance is not { gridActive: true } grid) return false;
            var tile = grid.validTiles.FirstOrDefault(t => t && t.name == target);
            if (tile is null)
            {
                Hand.CancelPsycCard();
                grid.Deactivate();
                StepUntil(() => !Hand.Locked, 5f);
                return false;
            }
            grid.UseTile(tile);
            return true;
        }
        if (action is PsyDashAction)
        {
            var dash = Cat.dashController ?? throw new CheckerException("the cat has no dash");
            if (!StepUntil(() => dash.visible || Hand.psycCard is null, 30f) || !dash.visible) return false;
            var square = dash.validtiles.FirstOrDefault(t => t && t.name == target);
            if (square is null)
            {
                Hand.CancelPsycCard();
                dash.gameObject.SetActive(false);
                dash.Deactivate();
                StepUntil(() => !Hand.Locked, 5f);
                return false;
            }
            dash.DashToLocation(square);
            return true;
        }
        return true;
    }

    /// <summary>
    /// Drags a kinetic object towards a point as a controller does (select, steer, let go). A drag of half a unit or
    /// less spends no turn and changes nothing: it counts as refused.
    /// </summary>
    PlayOutcome Drag(CardPlay play)
    {
        var kinetic = KineticManipulator.Instance;
        var ko = EngineObject.FindObjectsByType<KineticObject>().FirstOrDefault(k => k.name == play.Target);
        if (kinetic is null || ko is null || play.DragTo is not { } to) return PlayOutcome.NotInHand;
        if (!StepUntil(() => !kinetic.CantExecute))
            throw new CheckerException($"build index {BuildIndex}: no drag is possible ({kinetic.RefusalReason()})");
        var camera = kinetic.mainCamera ?? Camera.main ?? throw new CheckerException("the level has no camera");
        int turns = _turnsEnded;
        var from = ko.transform.position;
        if (!kinetic.TrySelectObject(ko)) return PlayOutcome.Refused;
        var aim = to with { Y = from.Y };
        // held until it is all but there, so a drag to a path's end passes its auto-lock point
        for (int i = 0; i < 200 && kinetic.InteractingWithKineticObject && Vector3.Distance(ko.transform.position, aim) > 0.0005f; i++)
        {
            var origin = camera.transform.position;
            kinetic.UpdateTarget(new Ray(origin, Vector3.Normalize(aim - origin)));
            EngineRuntime.Step(_frameStep);
            Frames++;
        }
        kinetic.ReleaseTarget();
        // a drag that spends no turn frees the hand once the object settles; one that spends it keeps the hand
        // locked until its world turn ends (an object passing its lock point mid-drag may glide back to where it was)
        StepUntil(() => _turnsEnded > turns || !Hand.Locked && !kinetic.TurnPending);
        if (_turnsEnded == turns && !kinetic.TurnPending) return PlayOutcome.Refused;
        if (!StepUntil(() => Ended || _turnsEnded > turns && (!Moving() || Cat.Dying))) return PlayOutcome.Stuck;
        // a cat that dies on its way into the exit has not reached it
        if (Ended) return Cat.Dying ? PlayOutcome.Died : PlayOutcome.Exit;
        return Cat.Dying ? PlayOutcome.Died : PlayOutcome.Continues;
    }

    /// <summary>Taps a power toggle as the controller's selection does, once it may be tapped, and steps until the turn it spends has ended.</summary>
    PlayOutcome Tap(CardPlay play)
    {
        var toggle = EngineObject.FindObjectsByType<PowerToggle>().FirstOrDefault(t => t.name == play.Target);
        if (toggle?.wsiObject is not { } wsi || !wsi) return PlayOutcome.NotInHand;
        Require(() => wsi.useInteraction && WSIObject.PowerTapRefusal() is null && !Hand.Locked, $"{toggle.name} cannot be tapped");
        int turns = _turnsEnded;
        wsi.Trigger();
        if (_turnsEnded == turns && !GameManager.Instance!.WorldTurnRunning && !Hand.Locked) return PlayOutcome.Refused;
        if (!StepUntil(() => Ended || _turnsEnded > turns && (!Moving() || Cat.Dying))) return PlayOutcome.Stuck;
        if (Ended) return PlayOutcome.Exit;
        return Cat.Dying ? PlayOutcome.Died : PlayOutcome.Continues;
    }

    /// <summary>Rewinds the last play through the undo stack; false when the game refuses or never finishes the rewind.</summary>
    public bool Rewind()
    {
        var stack = RewindStack.Instance ?? throw new CheckerException("the undo stack is gone");
        if (stack.CardStackEmpty) return false;
        if (!StepUntil(() => stack.RefusalReason() is null)) return false;
        int before = stack.cardStack.Count;
        stack.ExecuteStack();
        if (!stack.RewindInProgress && stack.cardStack.Count == before) return false;
        return StepUntil(() => !stack.RewindInProgress && !Cat.Dying && !Hand.Locked);
    }
}

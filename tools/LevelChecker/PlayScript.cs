using System.Globalization;
using System.Numerics;
using System.Text;
using Corvella;
using Corvella.CardSystem;
using Mindpaw.Engine;
using Ostrevane;

namespace Mindpaw.Tools;

/// <summary>
/// Writes the window's scripted input (1280x720) that plays levels by their first stored solutions with the mouse,
/// the keyboard or a pad alone. The solutions are replayed headless first, level after level through the exits as
/// the game itself moves on, noting the game time at which the hand opens for each play and at which the game takes
/// it; the script waits each of those spans stretched, plus a margin (<see cref="ScriptTiming"/>). A script clock
/// behind the game is no harm: the game goes on from each play when the script makes it.
/// <para>
/// A controller chooses a card by steps right from no selection (a play leaves none), counted by stepping the
/// replay's own hand as the key does; the mouse presses the card where it shows. A choice card alternates its side
/// on the game clock, which the script's clock keeps with (one first frame behind; a stalled frame counts no more
/// than the engine's longest step on either): the play is confirmed (the mouse lets go) in the middle of the next
/// span of game time in which the card, asked by the replay, shows the wanted side.
/// </para>
/// </summary>
public static class PlayScript
{
    const int CardsLayer = 8;
    /// <summary>Game seconds over which a choice card's sides are sampled: longer than any script.</summary>
    const double ChoiceHorizon = 1200;
    /// <summary>An event lands on the first frame at or after its time: about half a frame late.</summary>
    const double HalfFrame = 0.01;
    const double StepGap = 0.15, ConfirmAfterSteps = 0.3;
    const double MousePressAfterMove = 0.1, MouseHold = 0.5;
    /// <summary>Script times of the boot's inputs on a clean data folder: the landing page's first press, then the terms' accept.</summary>
    public const double LandingPress = 14.0, TermsAccept = 17.0;

    /// <summary>
    /// Replays the first stored solution of each level of <paramref name="chain"/>, each level after the first
    /// reached through the exit of the one before; with <paramref name="followLast"/> the exit of the last is followed
    /// into the next level too, which is then listed without plays.
    /// </summary>
    public static List<ReplayedLevel> Replay(IReadOnlyList<int> chain, bool followLast)
    {
        if (chain.Count == 0) throw new ArgumentException("no level to replay", nameof(chain));
        Screen.SetSize(1280, 720);
        var levels = new List<ReplayedLevel>();
        var session = LevelSession.Open(chain[0]);
        session.ReadyForPlay = ControllerMayPlay;
        double confirmedAt = 0;
        CardManager? listened = null;
        (double ready, int steps, Vector2 at, List<(double, double)> windows)? seen = null;
        CardPlay current = default;
        void Seen(Card card)
        {
            var hand = CardManager.Instance ?? throw new CheckerException("the hand is gone");
            // where it rests, before the steps raise it
            var at = ScreenPoint(card);
            int steps = StepsTo(hand, card);
            var windows = current.Card is { IsChoiceCard: true } ? ChoiceClock.Windows(card, current.Action, 0, ChoiceHorizon) : new List<(double, double)>();
            seen = (Time.timeAsDouble, steps, at, windows);
        }
        session.Playing += Seen;

        for (int k = 0; k < chain.Count + (followLast ? 1 : 0); k++)
        {
            if (k > 0)
            {
                session = session.FollowExit();
                session.Playing += Seen;
            }
            if (k < chain.Count && session.BuildIndex != chain[k])
                throw new CheckerException($"the exit of build index {chain[k - 1]} led to build index {session.BuildIndex}, not {chain[k]}");
            string name = SceneManager.GetSceneNameByBuildIndex(session.BuildIndex) ?? "?";
            double open = Time.timeAsDouble;
            if (k == chain.Count)
            {
                levels.Add(new ReplayedLevel(session.BuildIndex, name, session.LoadRequestedAt, session.ActCardShownAt, open, []));
                break;
            }
            var hand = CardManager.Instance ?? throw new CheckerException("the hand is gone");
            if (!ReferenceEquals(hand, listened))
            {
                listened = hand;
                hand.onCardExecuted.AddListener(() => confirmedAt = Time.timeAsDouble);
            }
            var solution = hand.presetStack?.solutions?.FirstOrDefault()?.solution;
            if (solution is null || !solution.Any()) throw new CheckerException($"build index {session.BuildIndex} has no stored solution");
            var plays = new List<ReplayedPlay>();
            foreach (var play in solution.Select(CardPlay.From))
            {
                if (play.Card is null || play.Target is not null) throw new CheckerException($"build index {session.BuildIndex}: {play} is not a card the hand plays by itself");
                current = play;
                seen = null;
                var outcome = session.Play(play);
                if (outcome is not (PlayOutcome.Continues or PlayOutcome.Exit) || seen is not { } s)
                    throw new CheckerException($"build index {session.BuildIndex}: {play}: {outcome}");
                plays.Add(new ReplayedPlay(play.ToString(), s.ready, confirmedAt, s.steps, s.at, s.windows));
                if (outcome == PlayOutcome.Exit && plays.Count < solution.Count())
                    throw new CheckerException($"build index {session.BuildIndex}: the exit is reached early, at {play}");
            }
            levels.Add(new ReplayedLevel(session.BuildIndex, name, session.LoadRequestedAt, session.ActCardShownAt, open, plays));
        }
        return levels;
    }

    /// <summary>What a controller's card input waits for besides an open hand: no deal, a shown hand, a still cat and world, no load.</summary>
    static bool ControllerMayPlay() =>
        CardManager.Instance is { Locked: false, Dealing: false, visible: true, Spawned: true }
        && Player.Instance is not { Moving: true }
        && LevelManager.Instance is not { LevelUpdating: true }
        && SceneController.Instance is not { LoadingOverPlay: true };

    /// <summary>Steps right (as the controller maps them for the hand's side) from no selection until <paramref name="card"/> is chosen.</summary>
    static int StepsTo(CardManager hand, Card card)
    {
        if (hand.currentcard >= 0) throw new CheckerException("a card is already chosen when the hand opens");
        bool swapped = hand.GetHandMode == CardSpawnHelper.EHandMode.StackRight;
        var controller = ControllerManager.Instance;
        for (int n = 1; n <= hand.Cards.Count; n++)
        {
            if (controller is null) { if (swapped) hand.CardLeft(); else hand.CardRight(); }
            else if (swapped) controller.SelectCardLeft();
            else controller.SelectCardRight();
            if (hand.currentcard >= 0 && hand.currentcard < hand.Cards.Count && ReferenceEquals(hand.Cards[hand.currentcard], card)) return n;
        }
        throw new CheckerException($"{card.cardDefinition?.name} is never chosen by steps right");
    }

    /// <summary>Where the card shows on the screen, through the topmost camera that draws the card layer.</summary>
    static Vector2 ScreenPoint(Card card)
    {
        var cam = Camera.allCameras.Where(c => c.cullingMask.Contains(CardsLayer) && c.targetTexture is null).LastOrDefault()
            ?? throw new CheckerException("no camera draws the hand");
        var p = cam.WorldToScreenPoint(card.transform.position);
        return new Vector2(p.X, p.Y);
    }

    // ---- writing ------------------------------------------------------------------------------

    /// <summary>
    /// The script of a replayed run. Without <paramref name="firstReady"/> the run starts at the tutorial from a clean
    /// data folder: the boot, the landing page's first press and the terms' accept come first. With it, the first
    /// play's input starts at that script time (a level already open). A last level without plays is only arrived at.
    /// </summary>
    public static string Write(ScriptKind kind, IReadOnlyList<ReplayedLevel> levels, ScriptTiming timing, double? firstReady = null)
    {
        var text = new StringBuilder();
        var inv = CultureInfo.InvariantCulture;
        double prevScript, prevReplay;
        bool loadFirst;
        if (firstReady is { } f)
        {
            var p0 = levels[0].Plays.FirstOrDefault() ?? throw new ArgumentException("the first level has no plays", nameof(levels));
            (prevScript, prevReplay, loadFirst) = (f, p0.ReadyAt, false);
            if (kind == ScriptKind.Pad) text.AppendLine("0.0 pad connect 0 Test Pad");
        }
        else
        {
            if (levels[0].BuildIndex != SCENE_INDEX_DEFINES.TUTORIAL) throw new ArgumentException("a run from the boot starts at the tutorial", nameof(levels));
            Header(kind, levels, timing, text);
            prevScript = Prelude(kind, text);
            (prevReplay, loadFirst) = (levels[0].LoadRequestedAt, true);
        }

        foreach (var level in levels)
        {
            text.AppendLine();
            if (level.Plays.Count == 0)
            {
                double arrive = prevScript + (level.ReadyAt - prevReplay);
                if (level.ActCardShownAt is { } card)
                    text.AppendLine(inv, $"# {Title(level.Name)}: its act's title card comes up about {prevScript + (card - prevReplay):0} s in, the level's hand opens about {arrive:0} s in (later on a slow machine)");
                else
                    text.AppendLine(inv, $"# {Title(level.Name)}: the level's hand opens about {arrive:0} s in (later on a slow machine)");
                continue;
            }
            text.AppendLine(inv, $"# {Title(level.Name)}: {string.Join(", ", level.Plays.Select(p => p.Label))}");
            for (int i = 0; i < level.Plays.Count; i++)
            {
                var play = level.Plays[i];
                double margin = i == 0 && (loadFirst || level != levels[0]) ? timing.LoadMargin : timing.PlayMargin;
                double ready = firstReady is not null && level == levels[0] && i == 0 ? prevScript : prevScript + timing.Stretch * (play.ReadyAt - prevReplay) + margin;
                prevScript = Emit(kind, play, ready, timing, text);
                prevReplay = play.ConfirmedAt;
            }
        }
        return text.ToString();
    }

    static readonly string[] KindNames = ["mouse", "keyboard", "pad"];

    /// <summary>What a run from the boot plays and how its times were found.</summary>
    static void Header(ScriptKind kind, IReadOnlyList<ReplayedLevel> levels, ScriptTiming timing, StringBuilder text)
    {
        var inv = CultureInfo.InvariantCulture;
        var played = levels.Where(l => l.Plays.Count > 0).ToList();
        var end = levels[^1].Plays.Count == 0 ? levels[^1] : null;
        string device = KindNames[(int)kind];
        string indices = string.Join(' ', played.Select(l => l.BuildIndex.ToString(inv)));
        text.AppendLine(inv, $"# Written by the level checker; from the repository root:");
        text.AppendLine(inv, $"#   dotnet run -c Release --project tools/LevelChecker -- --script {device}{(end is null ? "" : " --follow-exit")} {indices}");
        text.AppendLine(inv, $"# Plays {Names(played)} (build indices {played[0].BuildIndex}-{played[^1].BuildIndex}) by their first stored solutions");
        text.AppendLine(inv, $"# with the {device} alone, in a 1280x720 window from a clean data folder without --scene{(end is null ? "." : ",")}");
        if (end is not null) text.AppendLine(inv, $"# through to {(end.ActCardShownAt is null ? "" : "the act title card and ")}{Title(end.Name)}.");
        text.AppendLine("# The boot (splash, logo panels, the photosensitivity notice) ends on the landing page about 11 s in: a first");
        text.AppendLine("# press signs in, the terms follow, and their accept loads the tutorial.");
        text.AppendLine(kind switch
        {
            ScriptKind.Mouse => "# A card is pressed where the hand shows it and let go 0.5 s later: the release plays it.",
            ScriptKind.Keyboard => "# A card is chosen by Right arrow steps (0.15 s apart) from no selection and played by Return; a play leaves no\n"
                + "# card chosen. The steps were counted by stepping the replay's own hand as the key does.",
            _ => "# A card is chosen by d-pad right steps (0.15 s apart) from no selection and played by A (South); a play leaves\n"
                + "# no card chosen. The steps were counted by stepping the replay's own hand as the button does.",
        });
        text.AppendLine(inv, $"# Times: the solutions were replayed headless level after level through the exits; each wait of the replay (from");
        text.AppendLine(inv, $"# a play, or a load request, to the hand opening for the next play) is stretched by {timing.Stretch:0.##} and given {timing.PlayMargin:0.##} s more,");
        text.AppendLine(inv, $"# {timing.LoadMargin:0.##} s where a level loads. Input while the hand is locked is ignored; a script behind the game is no harm, the");
        text.AppendLine(inv, $"# game goes on from each play.");
        var windows = played.SelectMany(l => l.Plays).FirstOrDefault(p => p.IsChoice)?.SideWindows;
        if (windows is { Count: > 0 })
        {
            double span = windows.Average(w => w.until - w.from);
            text.AppendLine(inv, $"# A choice card shows each side in turn for about {span:0.0} s on the game clock, which the script's clock keeps with (a");
            text.AppendLine(inv, $"# stalled frame counts a third of a second on both): its play comes in the middle of the next span that shows");
            text.AppendLine(inv, $"# the wanted side (as the replay's card gives them), {span / 2:0.0} s either way to spare.");
        }
        text.AppendLine();
    }

    /// <summary>The boot's inputs; returns the script time of the terms' accept.</summary>
    static double Prelude(ScriptKind kind, StringBuilder text)
    {
        var inv = CultureInfo.InvariantCulture;
        if (kind == ScriptKind.Pad) text.AppendLine("0.0 pad connect 0 Test Pad").AppendLine();
        text.AppendLine("# landing page: a first press, then accept the terms (their accept button is centred at 640, 240)");
        switch (kind)
        {
            case ScriptKind.Mouse:
                text.AppendLine(inv, $"{LandingPress:0.0} mouse move 640 240");
                text.AppendLine(inv, $"{LandingPress + 0.2:0.0} mouse down Left");
                text.AppendLine(inv, $"{LandingPress + 0.4:0.0} mouse up Left");
                text.AppendLine(inv, $"{TermsAccept:0.0} mouse down Left");
                text.AppendLine(inv, $"{TermsAccept + 0.2:0.0} mouse up Left");
                return TermsAccept + 0.2;
            case ScriptKind.Keyboard:
                text.AppendLine(inv, $"{LandingPress:0.0} key tap Return");
                text.AppendLine(inv, $"{TermsAccept:0.0} key tap Return");
                return TermsAccept;
            default:
                text.AppendLine(inv, $"{LandingPress:0.0} pad tap 0 South");
                text.AppendLine(inv, $"{TermsAccept:0.0} pad tap 0 South");
                return TermsAccept;
        }
    }

    /// <summary>One play's input from the moment the hand is taken to be open; returns the script time the game takes the play.</summary>
    static double Emit(ScriptKind kind, ReplayedPlay play, double ready, ScriptTiming timing, StringBuilder text)
    {
        var inv = CultureInfo.InvariantCulture;
        if (kind == ScriptKind.Mouse)
        {
            double press = ready + MousePressAfterMove;
            double release = ConfirmTime(play, press + MouseHold, timing);
            var (x, y) = ((int)MathF.Round(play.ScreenPoint.X), (int)MathF.Round(play.ScreenPoint.Y));
            text.AppendLine(inv, $"{ready:0.00} mouse move {x} {y}");
            text.AppendLine(inv, $"{press:0.00} mouse down Left");
            text.AppendLine(inv, $"{release:0.00} mouse up Left{ChoiceNote(play)}");
            return release;
        }
        string step = kind == ScriptKind.Keyboard ? "key tap RightArrow" : "pad tap 0 DPadRight";
        string confirm = kind == ScriptKind.Keyboard ? "key tap Return" : "pad tap 0 South";
        for (int i = 0; i < play.Steps; i++) text.AppendLine(inv, $"{ready + i * StepGap:0.00} {step}");
        double at = ConfirmTime(play, ready + (play.Steps - 1) * StepGap + ConfirmAfterSteps, timing);
        text.AppendLine(inv, $"{at:0.00} {confirm}{ChoiceNote(play)}");
        return at;
    }

    /// <summary><paramref name="earliest"/>, or for a choice card the middle of the next span that shows its wanted side.</summary>
    static double ConfirmTime(ReplayedPlay play, double earliest, ScriptTiming timing)
    {
        if (!play.IsChoice) return earliest;
        double ahead = timing.ClockAtStart + HalfFrame;
        return ChoiceClock.Middle(play.SideWindows, earliest + ahead) - ahead;
    }

    static string ChoiceNote(ReplayedPlay play) => play.IsChoice ? $"   # {play.Label}: mid-side" : "";

    /// <summary>"the tutorial and act 1 levels 1-7" for a run of levels.</summary>
    static string Names(IReadOnlyList<ReplayedLevel> levels)
    {
        var parts = new List<string>();
        foreach (var act in levels.Select(l => ActAndLevel(l.Name)).GroupBy(a => a?.act))
        {
            var numbers = act.Select(a => a?.level ?? 0).ToList();
            if (act.Key is null) parts.Add(string.Join(", ", levels.Where(l => ActAndLevel(l.Name) is null).Select(l => l.Name)));
            else if (act.Key == 0) parts.Add("the tutorial");
            else if (numbers.Count == 1) parts.Add($"act {act.Key} level {numbers[0]}");
            else parts.Add($"act {act.Key} levels {numbers.Min()}-{numbers.Max()}");
        }
        return parts.Count == 1 ? parts[0] : string.Join(", ", parts[..^1]) + " and " + parts[^1];
    }

    static (int act, int level)? ActAndLevel(string scene)
    {
        var parts = scene.Split('_');
        return parts.Length >= 4 && parts[0] == "Act" && parts[2] == "Level" && int.TryParse(parts[1], CultureInfo.InvariantCulture, out int act)
            && int.TryParse(parts[3], CultureInfo.InvariantCulture, out int level) ? (act, level) : null;
    }

    /// <summary>"tutorial" or "act 1 level 4 (Either Way)" from a scene name.</summary>
    static string Title(string scene)
    {
        var parts = scene.Split('_');
        if (parts.Length >= 4 && parts[0] == "Act" && parts[2] == "Level")
            return parts[1] == "0" ? "tutorial" : $"act {parts[1]} level {parts[3]} ({string.Join(' ', parts.Skip(4))})";
        return scene;
    }
}

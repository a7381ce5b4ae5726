using System.Globalization;
using System.Numerics;
using Corvella;
using System.Text;
using Corvella.CardSystem;
using Mindpaw.Engine;

namespace Mindpaw.Tools;

/// <summary>
/// Writes the window's scripted input that plays a level's first stored solution with the mouse: each card is
/// pressed where the hand shows it in a 1280x720 window and let go half a second later, at the game time the
/// headless replay found the hand open for it, stretched by a margin for a slow window. Plain cards only: a
/// choice card's side, a target on the grid and a drag or tap in the world are not scripted.
/// </summary>
public static class MouseScript
{
    const int CardsLayer = 8;

    /// <summary>The script, or null with <paramref name="failure"/> when the solution cannot be played by presses.</summary>
    public static string? For(int buildIndex, float firstPress, float stretch, out string failure)
    {
        failure = "";
        Screen.SetSize(1280, 720);
        var session = LevelSession.Open(buildIndex);
        var solution = CardManager.Instance?.presetStack?.solutions?.FirstOrDefault()?.solution;
        if (solution is null || !solution.Any()) { failure = "no stored solution"; return null; }
        var plays = solution.Select(CardPlay.From).ToList();
        var unsupported = plays.FirstOrDefault(p => p.Card is null || p.Card.IsChoiceCard || p.Target is not null);
        if (unsupported != default) { failure = $"{unsupported} is not a plain card press"; return null; }

        var presses = new List<(double time, Vector2 at)>();
        double start = Time.timeAsDouble;
        session.Playing += card => presses.Add((Time.timeAsDouble - start, ScreenPoint(card)));
        foreach (var play in plays)
        {
            var outcome = session.Play(play);
            if (outcome is not (PlayOutcome.Continues or PlayOutcome.Exit)) { failure = $"{play}: {outcome}"; return null; }
        }

        var text = new StringBuilder();
        var inv = CultureInfo.InvariantCulture;
        text.AppendLine(inv, $"# {SceneManager.GetSceneNameByBuildIndex(buildIndex)}: its first stored solution by mouse ({plays.Count} plays)");
        for (int i = 0; i < presses.Count; i++)
        {
            double t = firstPress + (presses[i].time - presses[0].time) * stretch + 0.5 * i;
            var (x, y) = ((int)MathF.Round(presses[i].at.X), (int)MathF.Round(presses[i].at.Y));
            text.AppendLine(inv, $"{t:0.00} mouse move {x} {y}");
            text.AppendLine(inv, $"{t + 0.1:0.00} mouse down Left");
            text.AppendLine(inv, $"{t + 0.6:0.00} mouse up Left");
        }
        return text.ToString();
    }

    /// <summary>Where the card shows on the screen, through the topmost camera that draws the card layer.</summary>
    static Vector2 ScreenPoint(Card card)
    {
        var cam = Camera.allCameras.Where(c => c.cullingMask.Contains(CardsLayer) && c.targetTexture is null).LastOrDefault()
            ?? throw new CheckerException("no camera draws the hand");
        var p = cam.WorldToScreenPoint(card.transform.position);
        return new Vector2(p.X, p.Y);
    }
}

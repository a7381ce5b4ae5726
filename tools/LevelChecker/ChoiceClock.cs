using Corvella;
using Mindpaw.Engine;

namespace Mindpaw.Tools;

/// <summary>
/// When a choice card shows a side: its blend is a function of the game clock alone, so the card itself is asked
/// for each moment of a span (and left as its own routine had it). A play confirmed in the middle of a window keeps
/// its side against the most drift either way.
/// </summary>
public static class ChoiceClock
{
    /// <summary>Sampling step of the clock, in seconds.</summary>
    public const double Step = 0.01;

    /// <summary>The spans of game time in [<paramref name="from"/>, <paramref name="until"/>) in which the card chooses <paramref name="side"/>; a span cut by either end is left out.</summary>
    public static List<(double from, double until)> Windows(Card card, int side, double from, double until)
    {
        var windows = new List<(double, double)>();
        // a window under way at the start has no known beginning: it opens only after the first sample off the side
        double? open = null;
        bool seenOff = false;
        int n = (int)Math.Ceiling((until - from) / Step);
        for (int i = 0; i < n; i++)
        {
            double t = from + i * Step;
            card.UpdateChoice((float)t);
            bool on = card.chosenAction == side;
            if (on && open is null && seenOff) open = t;
            else if (!on && open is { } start)
            {
                windows.Add((start, t));
                open = null;
            }
            seenOff |= !on;
        }
        card.UpdateChoice(Time.time);
        return windows;
    }

    /// <summary>The middle of the first window whose middle is at or after <paramref name="earliest"/>.</summary>
    public static double Middle(IReadOnlyList<(double from, double until)> windows, double earliest)
    {
        foreach (var (from, until) in windows)
        {
            double middle = (from + until) / 2;
            if (middle >= earliest) return middle;
        }
        throw new CheckerException($"no choice window after {earliest:0.00} s");
    }
}

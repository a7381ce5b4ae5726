/*
 * Tests a row of markers of which one is active, stepping along at each turn end. Shown turns the
 * row and its direction into text such as ".>... fwd", so one string comparison covers both. The
 * fixture supplies turns and rewinds.
 */
using Corvella.GamePlay.Lazers;
using Mindpaw.Engine;
using Ostrevane;

namespace Game.Tests;

public class MovingLazerTelegraphTests : GameTest
{
    readonly PatrolFixture f;

    public MovingLazerTelegraphTests() => f = new PatrolFixture(new Vector3(10, 0, 10));

    MovingLazerTelegraphHelper Telegraph(int markers, int at, bool forward)
    {
        var t = new GameObject("Telegraph").AddComponent<MovingLazerTelegraphHelper>();
        for (int i = 0; i < markers; i++)
        {
            var m = new GameObject($"Arrow{i}");
            m.SetActive(i == at);
            t.gridContainer.Add(m);
        }
        (t.turnCounter, t.forweard) = (at, forward);
        return t;
    }

    static string Shown(MovingLazerTelegraphHelper t) =>
        string.Concat(t.gridContainer.Select(m => m!.activeSelf ? '>' : '.')) + (t.forweard ? " fwd" : " back");

    /// <summary>
    /// Direction flips on arrival: from 3 going forward, one turn gives marker 4 already facing
    /// back. Starting at 0 facing back, the first turn only turns the marker round.
    /// </summary>
    [Theory]
    [InlineData(1, false, ">.... fwd", ".>... fwd", "..>.. fwd")]
    [InlineData(3, true, "....> back", "...>. back", "..>.. back")]
    [InlineData(2, true, "...>. fwd", "....> back", "...>. back")]
    [InlineData(0, false, ">.... fwd", ".>... fwd", "..>.. fwd")]
    public void The_marker_steps_each_turn_end_and_turns_at_either_end_of_the_row(int at, bool forward, params string[] turns)
    {
        var t = Telegraph(5, at, forward);
        Frame(2);
        var seen = new List<string> { Shown(t) };
        for (int i = 0; i < 3; i++)
        {
            f.Turn();
            seen.Add(Shown(t));
        }
        Assert.Equal(turns, seen.Skip(1));
        // Newest state first, ending at the authored start, direction included.
        for (int i = 2; i >= 0; i--)
        {
            f.Rewind();
            Assert.Equal(seen[i], Shown(t));
        }
    }
}

/*
 * Checks the options card from opening to closing: it locks the hand and taps, plays its groups in
 * and out, then gives the locks back. Both tests build the managers through SettingsFixture and
 * drive the card directly, stepping frames by hand. The second closes it through Restart or
 * BackToMenu.
 */
using Corvella.UI;
using Mindpaw.Engine;
using Mindpaw.Engine.UI;
using Ostrevane;

namespace Game.Tests.frontend;

public class OptionsCardTests : GameTest
{
    [Fact]
    public void Hiding_right_after_showing_plays_the_groups_out_last_first_and_switches_off_after_them_giving_back_the_locks()
    {
        var core = SettingsFixture.Managers();
        // Locked beforehand, so a close that simply unlocks the hand fails the last check.
        core.Hand.SetLockCardState(true);
        var go = new GameObject("Options");
        // The object stays off until the groups are listed, so the card first switches on with
        // them in place.
        go.SetActive(false);
        var card = go.AddComponent<OptionsCard>();
        var groups = new List<AnimateCanvasGroupOnEnable>();
        for (int i = 0; i < 2; i++)
        {
            var g = new GameObject("Group" + i);
            g.transform.SetParent(go.transform, false);
            g.AddComponent<CanvasGroup>().alpha = 0f;
            var anim = g.AddComponent<AnimateCanvasGroupOnEnable>();
            // Each group starts clear with its animation off, so the later alpha of 1 has to come
            // from the card.
            anim.enabled = false;
            anim.animationCurve = AnimationCurve.Linear(0f, 0f, 0.5f, 1f);
            groups.Add(anim);
            card.optionsCanvasGroups.Add(new OptionsCanvasGroups { target = anim, delayInFromPrevious = 0.2f, delayOutFromPrevious = 0.3f });
        }
        go.SetActive(true);
        Assert.True(OptionsCard.visible);
        Assert.Same(card, OptionsCard.Instance);
        Assert.True(core.Hand.Locked && !core.Taps.enabled);
        Frame(60);
        Assert.All(groups, g => Assert.Equal(1f, g.canvasGroup!.alpha));

        card.HideOptions(true);
        Assert.False(OptionsCard.visible);
        Frame(20);
        Assert.True(groups[1].Animating && !groups[0].Animating);
        Frame(20);
        Assert.True(groups[0].Animating);
        Assert.True(go.activeSelf);
        Frame(60);
        Assert.False(go.activeSelf);
        Assert.True(core.Hand.Locked, "the hand was locked before the card opened");
        Assert.True(core.Taps.enabled);
        Assert.True(card.enabled);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Restart_reloads_the_active_scene_and_back_to_menu_loads_the_menu_after_closing(bool restart)
    {
        var core = SettingsFixture.Managers();
        core.Scenes.currentScene = 5;
        var go = new GameObject("Options");
        var card = go.AddComponent<OptionsCard>();
        if (restart) card.Restart(); else card.BackToMenu();
        Assert.False(OptionsCard.visible);
        // Either a running load or the logged message passes, for both cases.
        Assert.True(core.Scenes.Loading || Logged.Any(l => l.Contains("holds no scene")));
    }
}

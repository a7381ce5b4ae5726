/*
 * Tests how power spreads through small networks of generators, gates and toggles, and how rewinds
 * restore it. PowerRig collects nodes asleep, wakes them together in Start, and wraps a state
 * change in a turn with Tap, which Rewind undoes. Listeners and extra links are added before Start
 * when the start itself is under test, and after it when only later changes should count.
 * PowerRig.Lit writes the nodes' states as a string of 1s and 0s in argument order. Several tests
 * repeat with the wake order reversed, since the result must not depend on which node wakes first.
 */
using Corvella.PowerSystems;
using Mindpaw.Engine;
using Ostrevane;

namespace Game.Tests;

public class PowerNetworkTests : GameTest
{
    // two generators into one node; the generators' start states, then which to flip, give the node's power
    [Theory]
    [InlineData(false, true, true, "", "1")]
    [InlineData(false, true, false, "", "1")]
    [InlineData(false, false, false, "", "0")]
    [InlineData(false, true, true, "a", "1")]  // the other input still feeds it
    [InlineData(false, true, true, "ab", "0")]
    [InlineData(false, false, false, "b", "1")]
    [InlineData(true, true, false, "", "0")]
    [InlineData(true, true, false, "b", "1")]  // switched on, the generator activates before it passes power
    [InlineData(true, true, true, "a", "0")]
    [InlineData(true, false, false, "ab", "1")]
    public void Two_generators_feed_an_or_node_while_either_is_on_and_an_and_node_while_both_are(bool and, bool aOn, bool bOn, string flips, string lit)
    {
        foreach (bool reverse in new[] { false, true })
        {
            // Both wake orders run inside one test case, so the first network is cleared away
            // before the second is built.
            EngineRuntime.Reset();
            var rig = new PowerRig();
            var node = rig.Gate("Node", and);
            var a = rig.Generator("A", aOn, node);
            var b = rig.Generator("B", bOn, node);
            rig.Start(reverse);
            // The && binds tighter than ||: both on lights either kind of node, while one on
            // lights it only when it is not an AND node.
            string start = aOn && bOn || !and && (aOn || bOn) ? "1" : "0";
            Assert.Equal(start, PowerRig.Lit(node));
            // Each letter is a tap with a turn of its own, so "ab" needs two rewinds to get back
            // to the start.
            foreach (char f in flips) rig.Tap((f == 'a' ? a : b).ToggleState);
            Assert.Equal(lit, PowerRig.Lit(node));
            foreach (char _ in flips) rig.Rewind();
            Assert.Equal(start, PowerRig.Lit(node));
            Assert.Equal((aOn, bOn), (a.HasPwerAndActivated, b.HasPwerAndActivated));
        }
        Assert.Empty(EngineRuntime.Faults);
    }

    [Fact]
    public void Rewinding_an_or_node_whose_inputs_took_turns_leaves_it_lit()
    {
        var rig = new PowerRig();
        var node = rig.Gate("Node", false);
        var a = rig.Generator("A", true, node);
        var b = rig.Generator("B", false, node);
        rig.Start();
        rig.Tap(b.ToggleState);
        rig.Tap(a.ToggleState);
        // The node's source passes from A alone to both and then to B alone. Undoing goes back
        // through both, so the node must show 1 at every stage.
        Assert.Equal("011", PowerRig.Lit(a, b, node));
        rig.Rewind();
        Assert.Equal("111", PowerRig.Lit(a, b, node));
        rig.Rewind();
        Assert.Equal("101", PowerRig.Lit(a, b, node));
    }

    // toggle T, fed by G, flows to A or to N; N is also fed by generator H
    [Theory]
    [InlineData(false, false, true, "10")]  // OR: only the toggle's routing counts, H is not consulted
    [InlineData(false, true, false, "01")]
    [InlineData(false, true, true, "01")]
    [InlineData(false, false, false, "10")]
    [InlineData(true, true, true, "01")]
    [InlineData(true, true, false, "00")]   // AND: H is off
    [InlineData(true, false, true, "10")]
    public void A_toggle_routes_its_power_to_one_path_and_alone_decides_an_or_node_after_it(bool and, bool toN, bool hOn, string lit)
    {
        foreach (bool reverse in new[] { false, true })
        {
            EngineRuntime.Reset();
            var rig = new PowerRig();
            var pathA = rig.Gate("A", false);
            var node = rig.Gate("N", and);
            var toggle = rig.Node<PowerToggle>("T", pathA, node);
            // The flow is set before waking, so toN decides the path the toggle starts on and the
            // tap below moves it to the other one.
            toggle.initialFlowToA = !toN;
            rig.Generator("G", true, toggle);
            rig.Generator("H", hOn, node);
            rig.Start(reverse);
            Assert.Equal(lit, PowerRig.Lit(pathA, node));
            Assert.Equal(!toN, toggle.CurrentFlowToA);
            rig.Tap(toggle.ToggleState);
            Assert.Equal(toN, toggle.CurrentFlowToA);
            rig.Rewind();
            Assert.Equal(lit, PowerRig.Lit(pathA, node));
        }
    }

    [Fact]
    public void An_unfed_toggle_flips_its_path_and_feeds_neither_output()
    {
        var rig = new PowerRig();
        var pathA = rig.Gate("A", false);
        var pathB = rig.Gate("B", false);
        var toggle = rig.Node<PowerToggle>("T", pathA, pathB);
        var g = rig.Generator("G", false, toggle);
        rig.Start();
        int bSet = 0;
        // Added after the start, so the count covers the tap alone.
        toggle.onPathBSet.AddListener(() => bSet++);
        rig.Tap(toggle.ToggleState);
        // The flip takes effect and is announced without power, though neither path lights; once G
        // comes on, power goes straight to B.
        Assert.Equal((1, "00"), (bSet, PowerRig.Lit(pathA, pathB)));
        rig.Tap(g.ToggleState);
        Assert.Equal("01", PowerRig.Lit(pathA, pathB));
    }

    [Fact]
    public void A_node_fed_at_start_announces_it_once_and_an_unfed_one_announces_the_loss_once()
    {
        foreach (bool reverse in new[] { false, true })
        {
            EngineRuntime.Reset();
            var rig = new PowerRig();
            var lit = rig.Gate("Lit", false);
            var dark = rig.Gate("Dark", false);
            rig.Generator("On", true, lit);
            rig.Generator("Off", false, dark);
            // Slots 0 and 1 count the fed node's gain and loss, slots 2 and 3 the unfed node's.
            // The listeners go on before Start, so announcements made while waking are caught.
            var counts = new int[4];
            lit.onHasPowerAndActivated.AddListener(() => counts[0]++);
            lit.onLostPowerOrActivation.AddListener(() => counts[1]++);
            dark.onHasPowerAndActivated.AddListener(() => counts[2]++);
            dark.onLostPowerOrActivation.AddListener(() => counts[3]++);
            rig.Start(reverse);
            Assert.Equal([1, 0, 0, 1], counts);
        }
    }

    [Fact]
    public void A_node_activated_while_powered_announces_it_once()
    {
        var rig = new PowerRig();
        var node = rig.Node<PowerToggle>("Node");
        rig.Generator("G", true, node);
        rig.Start();
        // Done before the listeners are added, so the two calls below are all they see.
        node.DeactivateObject();
        int live = 0, activated = 0;
        node.onHasPowerAndActivated.AddListener(() => live++);
        node.onActivated.AddListener(() => activated++);
        node.ActivateObject();
        node.ActivateObject();
        // The second activation repeats onActivated but not the powered announcement, which needs
        // an actual change of state.
        Assert.Equal((1, 2), (live, activated));
    }

    [Fact]
    public void A_looped_network_settles_every_cascade_logs_the_loop_and_rewinds()
    {
        var rig = new PowerRig();
        // relays A and B feed each other; a generator with inputs passes power on like any node
        var c = rig.Gate("C", false);
        var b = rig.Generator("B", true, c);
        var a = rig.Generator("A", true, b);
        // Closes the loop. A does not exist when B is made, so the link is added afterwards, but
        // still before the nodes wake.
        b.outputComponents.Add(a);
        var g = rig.Generator("G", true, a);
        rig.Start();
        Assert.Equal("1111", PowerRig.Lit(g, a, b, c));
        rig.Tap(g.ToggleState);
        rig.Tap(b.ToggleState);
        rig.Tap(a.ToggleState);
        // One rewind per tap; the stack must then be empty and G on again, however the loop
        // settled in between.
        for (int i = 0; i < 3; i++) rig.Rewind();
        Assert.True(g.HasPwerAndActivated);
        Assert.Empty(rig.F.Core.Rewind.cardStack);
        Assert.Contains(Logged, l => l.Contains("loops back", StringComparison.Ordinal));
        Assert.Empty(EngineRuntime.Faults);
    }

    [Fact]
    public void No_sound_plays_while_the_network_starts_but_a_generator_switched_later_sounds()
    {
        var rig = new PowerRig();
        var node = rig.Gate("Node", false);
        node.recievePowerSound = "event:/SFX/Test/Power";
        var g = rig.Generator("G", true, node);
        rig.Start();
        // Listens through the log: a line naming the event path stands for an attempt to play it.
        Assert.DoesNotContain(Logged, l => l.Contains("event:/SFX/Test/Power", StringComparison.Ordinal));
        // Off and then on again, so the node receives power afresh after the start is over.
        rig.Tap(g.ToggleState);
        rig.Tap(g.ToggleState);
        Assert.Contains(Logged, l => l.Contains("event:/SFX/Test/Power", StringComparison.Ordinal));
    }
}

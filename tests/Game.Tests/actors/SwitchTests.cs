/*
 * Checks pressure plates, alone and linked in an ordered chain, as a cat steps on and off them and
 * its turns are rewound. A nested rig builds the plates, a gate and an optional chain, and each
 * step is a card group with a movement and a world turn, so one rewind takes back one step. The
 * rig also writes its whole state as one line of text, which the tests compare after each step and
 * again after each rewind.
 */
using Mindpaw.Engine;
using Ostrevane;

namespace Game.Tests;

public class SwitchTests : GameTest
{
    /// <summary>
    /// The plates lie along z = 0, so three units back the cat touches none of them.
    /// </summary>
    static readonly Vector3 Home = new(0, 0, -3);

    sealed class Rig
    {
        public readonly PatrolFixture F = new(Home);
        public readonly Switch[] Plates;
        public readonly SwitchChain? Chain;
        public readonly GameObject Gate;
        public int Completions;

        public Rig(int plates, bool chained, bool startActive = false, bool permanentLast = false)
        {
            F.Cat.gameObject.AddComponent<SwitchActivator>();
            Gate = new GameObject("Gate");
            Plates = Enumerable.Range(0, plates).Select(i =>
            {
                // Plates stand two units apart, at x = 0, 2 and 4, so the cat can leave one before
                // it reaches the next.
                var sw = PatrolFixture.Piece("Templates/SwitchPlate", new Vector3(2 * i, 0, 0)).GetComponent<Switch>()!;
                sw.isPermanent = permanentLast && i == plates - 1;
                return sw;
            }).ToArray();
            // the gate follows the last switch, as levels wire it
            Plates[^1].onSwitchEnabled.AddListener(() => Gate.SetActive(false));
            Plates[^1].onSwitchDisabled.AddListener(() => Gate.SetActive(true));
            if (chained)
            {
                var go = new GameObject("Chain");
                // The object stays inactive until its switches, start flag and listener are set,
                // so the chain does not start up with an empty list.
                go.SetActive(false);
                Chain = go.AddComponent<SwitchChain>();
                Chain.switches.AddRange(Plates);
                Chain.startActive = startActive;
                Chain.onChainCompleted.AddListener(() => Completions++);
                go.SetActive(true);
            }
            Frame(3);
        }

        /// <summary>The cat steps to a plate (or home) as a played card would, then the world turn runs.</summary>
        public void StepTo(int plate)
        {
            F.Core.Rewind.AddCardToStack(null, RewindStack.NoCardSlot, ENullCardType.Power);
            var from = F.Cat.transform.position;
            var to = plate < 0 ? Home : Plates[plate].transform.position;
            // The step lasts 0.3 s and 0.5 s are run, so the cat has arrived, and its contact with
            // the plate is made, before the world turn ends. A step to the plate it already stands
            // on moves nothing but still costs a turn.
            new UndoableStep(F.Cat.gameObject, 0.3f, s => F.Cat.transform.position = Vector3.Lerp(from, to, s)) { IsPlayerAction = true }.Play();
            EngineRuntime.StepSeconds(0.5f, Dt);
            RewindStack.rewindAvailable = false;
            F.Core.Game.EndTurn(false);
            if (!EngineRuntime.StepUntil(() => RewindStack.rewindAvailable && F.Core.Rewind.RefusalReason() is null, 20f, Dt))
                throw new TimeoutException("the world turn did not end");
        }

        /// <summary>
        /// Lists the plates, then the chain's currentValid with one digit per entry, then the gate.
        /// "off on off | 1 010 | gate shut" means that the second switch is on and is the last one
        /// accepted. Without a chain the middle part is left out.
        /// </summary>
        public string State => string.Join(" ", Plates.Select(p => p.IsOn ? "on" : "off")) +
                               (Chain is { } c ? $" | {c.currentValid} {string.Join("", c.chain.Select(e => e.isOn ? 1 : 0))}" : "") +
                               $" | gate {(Gate.activeSelf ? "shut" : "open")}";
    }

    // A = 0, B = 1, C = 2; -1 is off every plate
    public static TheoryData<bool, int[], string[]> ChainRuns => new()
    {
        {
            false, [1, 0, -1, 1, -1, 2],
            ["off off off | -1 000 | gate shut", "on off off | 0 100 | gate shut", "off off off | 0 000 | gate shut",
             "off on off | 1 010 | gate shut", "off off off | 1 000 | gate shut", "off off on | 2 001 | gate open"]
        },
        {
            true, [0, 1, 2],
            ["off off off | 0 000 | gate shut", "off on off | 1 010 | gate shut", "off off on | 2 001 | gate open"]
        },
        {
            false, [0, 1, 2, 0],
            ["on off off | 0 100 | gate shut", "off on off | 1 010 | gate shut", "off off on | 2 001 | gate open", "off off off | 2 000 | gate shut"]
        },
    };

    /// <summary>
    /// In the first run B is stepped on before A and stays off, with currentValid still -1. A is
    /// then accepted, and leaving it turns it off but keeps currentValid at 0, so B can follow
    /// later. In the third run A is refused once the chain is complete, and the gate shuts because
    /// C was left.
    /// </summary>
    [Theory, MemberData(nameof(ChainRuns))]
    public void A_chain_accepts_its_switches_in_order_and_every_rewind_gives_back_the_state_before_its_turn(bool startActive, int[] steps, string[] states)
    {
        var r = new Rig(3, chained: true, startActive);
        // Holds one state more than there are steps: before[i] is the state that step i started
        // from, which is what its rewind must give back.
        var before = new List<string> { r.State };
        foreach (var (step, state) in steps.Zip(states))
        {
            r.StepTo(step);
            Assert.Equal(state, r.State);
            before.Add(r.State);
        }
        int completions = r.Completions;
        // A run that reaches the last switch raises the completion event once, however many steps
        // follow.
        Assert.Equal(states.Count(s => s.Contains("| 2 001")) > 0 ? 1 : 0, completions);

        for (int i = steps.Length - 1; i >= 0; i--)
        {
            r.F.Rewind();
            Frame(6);
            Assert.Equal(before[i], r.State);
        }
        // The rewinds pass back through the completed state, and this shows that doing so does not
        // raise the event again.
        Assert.Equal(completions, r.Completions);
        // replaying after the rewinds goes as the first time
        foreach (var (step, state) in steps.Zip(states))
        {
            r.StepTo(step);
            Assert.Equal(state, r.State);
        }
        Assert.Empty(EngineRuntime.Faults);
    }

    [Fact]
    public void A_switch_refused_while_the_cat_stays_on_it_is_as_before_after_a_rewind()
    {
        var r = new Rig(3, chained: true);
        r.StepTo(1);
        // The cat does not move in this second turn, so the rewind leaves it standing on B. The
        // refused switch must not come on through that lasting contact.
        r.StepTo(1);
        r.F.Rewind();
        Frame(6);
        Assert.Equal("off off off | -1 000 | gate shut", r.State);
        r.StepTo(0);
        Assert.Equal("on off off | 0 100 | gate shut", r.State);
    }

    [Fact]
    public void A_permanent_switch_stays_on_until_the_rewind_of_the_turn_that_pressed_it()
    {
        var r = new Rig(1, chained: false, permanentLast: true);
        int offs = 0;
        r.Plates[0].onSwitchDisabled.AddListener(() => offs++);
        r.StepTo(0);
        r.StepTo(-1);
        Assert.Equal("on | gate open", r.State);
        // Once pressed, a permanent plate has its collider off, so the cat's leaving cannot reach
        // it. The rewind of the press has to turn the collider on again, or the plate could not be
        // pressed a second time.
        Assert.False(r.Plates[0].GetComponent<Collider>()!.enabled);
        Assert.Equal(0, offs);

        // This rewind takes back only the step away from the plate, so the switch stays on; the
        // next one takes back the press itself.
        r.F.Rewind();
        Frame(6);
        Assert.Equal("on | gate open", r.State);
        r.F.Rewind();
        Frame(6);
        Assert.Equal("off | gate shut", r.State);
        Assert.True(r.Plates[0].GetComponent<Collider>()!.enabled);
        r.StepTo(0);
        Assert.Equal("on | gate open", r.State);
    }

    [Fact]
    public void A_plain_switch_follows_its_activator_and_a_rewind_that_carries_the_cat_off_turns_it_off()
    {
        var r = new Rig(1, chained: false);
        r.StepTo(0);
        Assert.Equal("on | gate open", r.State);
        r.StepTo(-1);
        Assert.Equal("off | gate shut", r.State);
        r.StepTo(0);
        r.F.Rewind();
        Frame(6);
        Assert.Equal("off | gate shut", r.State);
    }

    [Fact]
    public void A_second_activator_is_ignored_and_does_not_hold_the_switch_when_the_first_leaves()
    {
        var r = new Rig(1, chained: false);
        var crate = PatrolFixture.Piece("Templates/BeltCrate", new Vector3(0, 0, 3));
        crate.AddComponent<SwitchActivator>();
        r.StepTo(0);
        // The crate arrives while the cat holds the plate, and the cat's activator must stay the
        // current one. When the cat then leaves, the switch goes off although the crate still lies
        // there.
        crate.transform.position = Vector3.Zero;
        Frame(4);
        Assert.Same(r.F.Cat.GetComponent<SwitchActivator>(), r.Plates[0].currentActivator);
        r.StepTo(-1);
        Assert.Equal("off | gate shut", r.State);
        crate.transform.position = new Vector3(0, 0, 3);
        Frame(4);
        Assert.Equal("off | gate shut", r.State);
    }

    [Fact]
    public void ValidChain_holds_only_while_every_switch_is_on()
    {
        var r = new Rig(2, chained: true);
        Assert.False(r.Chain!.ValidChain());
        r.StepTo(0);
        r.StepTo(1);
        // The cat left the first plate to press the second, so the two are not on together.
        Assert.False(r.Chain.ValidChain());
        // A chain without switches counts as valid, since none of them is off.
        Assert.True(new GameObject("Empty").AddComponent<SwitchChain>().ValidChain());
    }
}

/*
 * Checks small scripting components: a value smoother, two timers, a switch relay and a piece that
 * vanishes on collision. Each test builds its own objects and moves game time on by stepping
 * frames, so the delays do not depend on real time.
 */
using Mindpaw.Engine;
using Ostrevane;

namespace Game.Tests;

public class ScriptingComponentsTests : GameTest
{
    [Fact]
    public void A_smoother_rises_by_its_attack_with_input_and_falls_back_to_zero_without_passing_it()
    {
        var m = new Momentifier(-1f, 1f, 1f, 1f);
        float v = 0f;
        for (int i = 0; i < 30; i++)
        {
            Frame();
            v = m.GetValue(1f);
        }
        // Thirty frames are half a second, so at an attack of 1 per second the value is 0.5; the
        // fifteen frames without input then take off 0.25.
        Assert.Equal(0.5f, v, 3);
        for (int i = 0; i < 15; i++)
        {
            Frame();
            v = m.GetValue(0f);
        }
        Assert.Equal(0.25f, v, 3);
        // Fifteen frames would reach zero. The rest show that it stops there, although the lower
        // limit is -1.
        for (int i = 0; i < 60; i++)
        {
            Frame();
            v = m.GetValue(0f);
        }
        Assert.Equal(0f, v);
    }

    [Fact]
    public void Timed_events_raise_after_their_game_time_and_each_act_raises_once_more()
    {
        var go = new GameObject("Timers");
        var once = go.AddComponent<ExecuteFunctionAfterTime>();
        var later = go.AddComponent<EventAfterTime>();
        later.delay = 0.5f;
        int executed = 0, acted = 0;
        once.calledEvents.AddListener(() => executed++);
        later.action.AddListener(() => acted++);
        Frame();
        // Each Act starts its own delay, so two calls raise the action twice. The other timer
        // needs no call.
        later.Act();
        later.Act();

        EngineRuntime.StepSeconds(0.45f, Dt);
        Assert.Equal((0, 0), (executed, acted));
        EngineRuntime.StepSeconds(0.1f, Dt);
        Assert.Equal(2, acted);
        EngineRuntime.StepSeconds(1.5f, Dt);
        Assert.Equal(1, executed);
        // The extra seconds show that neither timer repeats.
        EngineRuntime.StepSeconds(3f, Dt);
        Assert.Equal((1, 2), (executed, acted));
    }

    [Fact]
    public void Switching_on_and_off_raises_each_event_every_time()
    {
        var go = new GameObject("Switch");
        var c = go.AddComponent<GenericOnEnable>();
        var seen = new List<string>();
        c.onEnableEvent.AddListener(() => seen.Add("on"));
        c.onDisableEvent.AddListener(() => seen.Add("off"));
        go.SetActive(false);
        go.SetActive(true);
        c.enabled = false;
        // The list starts with "off" because the listeners were added when the object was already
        // active. Disabling the component alone raises the event too.
        Assert.Equal(["off", "on", "off"], seen);
    }

    [Theory]
    [InlineData("Player", false)]
    [InlineData("Untagged", true)]
    public void A_piece_is_gone_once_the_cat_runs_into_it_and_stays_for_anything_else(string tag, bool stays)
    {
        var piece = new GameObject("Piece");
        piece.AddComponent<BoxCollider>();
        piece.AddComponent<GameOverOnCollision>();
        var mover = new GameObject("Mover") { tag = tag };
        // The mover starts three units above the piece and falls onto it by gravity.
        mover.transform.position = new Vector3(0, 3, 0);
        mover.AddComponent<BoxCollider>().size = new Vector3(0.5f);
        mover.AddComponent<Rigidbody>();
        EngineRuntime.StepSeconds(1.5f, Dt);
        // The reference itself stays non-null after destruction, so the engine is asked whether
        // the object still lives.
        Assert.Equal(stays, piece.Alive());
    }
}

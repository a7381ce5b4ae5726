using Mindpaw.Engine;
using Ostrevane;

namespace Game.Tests;

public class WorldTapTests : GameTest
{
    [Theory]
    [InlineData(true, true, 1)]
    [InlineData(false, true, 0)]
    [InlineData(true, false, 0)]
    public void A_mouse_press_on_a_tappable_object_triggers_it_and_is_counted(bool controllerOn, bool onTarget, int taps)
    {
        var camGo = new GameObject("Camera") { tag = "MainCamera" };
        camGo.transform.position = new Vector3(0f, 0f, -10f);
        var cam = camGo.AddComponent<Camera>();
        var lever = new GameObject("Lever");
        lever.AddComponent<BoxCollider>();
        var tap = lever.AddComponent<WSIObject>();
        int triggered = 0, interacted = 0;
        tap.onTriggered.AddListener(() => triggered++);
        var controller = Fixture.Actor<WorldSpaceInteractionController>("Taps");
        controller.onObjectInteracted.AddListener(() => interacted++);
        controller.enabled = controllerOn;
        var input = new ScriptedInputSource();
        Input.source = input;
        var p = cam.WorldToScreenPoint(onTarget ? Vector3.Zero : new Vector3(4f, 3f, 0f));
        input.MouseMove(p.X, p.Y);
        Frame(2);
        input.MouseClick();
        Frame(2);
        Assert.Equal((taps, taps, taps, taps), (triggered, interacted, controller.interactionsUsed, controller.UniqueInteractions));
    }
}

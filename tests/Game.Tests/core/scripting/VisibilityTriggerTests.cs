/*
 * Checks that visibility events follow the main camera alone. Both cameras stand at the origin
 * facing opposite ways, and the sign is moved between their views while a list records the events
 * in order.
 */
using Mindpaw.Engine;
using Ostrevane;

namespace Game.Tests;

public class VisibilityTriggerTests : GameTest
{
    [Fact]
    public void Only_the_main_camera_seeing_the_renderer_come_and_go_raises_the_events()
    {
        Screen.SetSize(1280, 720);
        var main = new GameObject("Main") { tag = "MainCamera" }.AddComponent<Camera>();
        var other = new GameObject("Other").AddComponent<Camera>();
        // Turned to face -Z, this camera sees the sign at z = -8 while the main one, facing +Z,
        // does not.
        other.transform.rotation = Quat.Euler(0, 180, 0);
        var go = new GameObject("Sign");
        go.transform.position = new Vector3(0, 0, -8);
        go.AddComponent<MeshRenderer>();
        var trigger = go.AddComponent<VisibilityTrigger>();
        var seen = new List<string>();
        trigger.OnVisible.AddListener(() => seen.Add("visible"));
        trigger.OnInVisible.AddListener(() => seen.Add("invisible"));

        Frame(2);
        Assert.Empty(seen); // only the other camera sees it behind the main one
        go.transform.position = new Vector3(0, 0, 8);
        Frame();
        Assert.Equal(["visible"], seen);
        // At x = 30 and z = 8 the sign is about 75 degrees off the main camera's axis, outside its
        // view.
        go.transform.position = new Vector3(30, 0, 8);
        Frame();
        Assert.Equal(["visible", "invisible"], seen);
        Assert.False(go.GetComponent<MeshRenderer>()!.IsVisibleFrom(main));
    }
}

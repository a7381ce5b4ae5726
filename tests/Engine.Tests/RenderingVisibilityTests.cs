/*
 * Checks that visibility notices are sent per camera: a renderer tells its listeners when it
 * enters or leaves a camera's view, and Camera.current names that camera while they run. The tests
 * place cameras and a watched box, move them or switch them off, then step frames before reading
 * the notices, since the engine works out visibility as frames run.
 */
using System.Numerics;
using Mindpaw.Engine;
using Xunit;

namespace Engine.Tests;

public class RenderingVisibilityTests : EngineTest
{
    static Camera MakeCamera(string name, Vector3 pos, float yaw)
    {
        var go = new GameObject(name);
        go.transform.position = pos;
        go.transform.rotation = Quat.Euler(0, yaw, 0);
        return go.AddComponent<Camera>();
    }

    static (MeshRenderer renderer, List<string> notices) Watched(Vector3 at)
    {
        var go = new GameObject("Box");
        go.transform.position = at;
        var r = go.AddComponent<MeshRenderer>();
        var notices = new List<string>();
        // The current camera's name is read inside the callback, so "+front:front" shows that
        // front was current at that moment; with no current camera nothing would follow the colon.
        r.becameVisible += c => notices.Add($"+{c.name}:{Camera.current?.name}");
        r.becameInvisible += c => notices.Add($"-{c.name}:{Camera.current?.name}");
        return (r, notices);
    }

    [Fact]
    public void Each_camera_reports_a_renderer_entering_and_leaving_its_view_once_with_itself_as_the_current_camera()
    {
        Screen.SetSize(1280, 720);
        var front = MakeCamera("front", Vector3.Zero, 0);
        var back = MakeCamera("back", Vector3.Zero, 180);
        var (r, notices) = Watched(new Vector3(0, 0, 10));
        Frame(2);
        Assert.Equal(["+front:front"], notices);
        Assert.True(r.IsVisibleFrom(front));
        Assert.False(r.IsVisibleFrom(back));
        Assert.Null(Camera.current);

        r.transform.position = new Vector3(0, 0, -10);
        Frame();
        Assert.Equal(["+front:front", "-front:front", "+back:back"], notices);

        r.gameObject.SetActive(false);
        Frame();
        Assert.Equal("-back:back", notices[^1]);
        r.gameObject.SetActive(true);
        back.cullingMask = 0;
        // The box is active and still ahead of back, but a culling mask of 0 shuts it out, so the
        // count stays at four.
        Frame(2);
        Assert.Equal(4, notices.Count);
    }

    [Fact]
    public void A_camera_switched_off_or_a_renderer_beside_the_view_sends_no_visible_notice()
    {
        Screen.SetSize(1280, 720);
        var cam = MakeCamera("cam", Vector3.Zero, 0);
        // At x 40 and z 5 the box lies about 83 degrees off the camera's axis, outside its view.
        var (beside, besideNotices) = Watched(new Vector3(40, 0, 5));
        var (ahead, aheadNotices) = Watched(new Vector3(0, 0, 5));
        Frame();
        Assert.Empty(besideNotices);
        Assert.Equal(["+cam:cam"], aheadNotices);

        cam.enabled = false;
        Frame();
        Assert.Equal(["+cam:cam", "-cam:cam"], aheadNotices);
        Assert.False(ahead.IsVisibleFrom(cam));
        Assert.False(beside.IsVisibleFrom(cam));
    }
}

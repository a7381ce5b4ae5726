using System.Numerics;

namespace Mindpaw.Engine;

/// <summary>
/// Tells renderers with visibility listeners when each camera starts or stops seeing them: after LateUpdate, a
/// renderer counts as seen by a camera when it is drawn, on a layer the camera culls in, and its bounds reach into
/// the camera's view. Runs headless too; <see cref="Camera.current"/> names the camera while its notices go out.
/// </summary>
internal static class VisibilityNotices
{
    static readonly List<Renderer> _watched = new();
    static readonly Vector3[] _corners = new Vector3[8];

    internal static void Watch(Renderer r)
    {
        if (!_watched.Contains(r)) _watched.Add(r);
    }

    internal static void Reset()
    {
        _watched.Clear();
        Camera.current = null;
    }

    internal static void Check()
    {
        if (_watched.Count == 0) return;
        var cameras = RenderRegistry.Cameras.ToArray();
        foreach (var r in _watched.ToArray())
        {
            bool gone = r._destroyed || !r.HasVisibilityListeners;
            for (int i = r._seenBy.Count - 1; i >= 0; i--)
            {
                var c = r._seenBy[i];
                if (!gone && c && Array.IndexOf(cameras, c) >= 0 && Sees(c, r)) continue;
                r._seenBy.RemoveAt(i);
                if (!gone) Deliver(c, r, visible: false);
            }
            if (gone)
            {
                _watched.Remove(r);
                continue;
            }
            foreach (var c in cameras)
            {
                if (r._seenBy.Contains(c) || !Sees(c, r)) continue;
                r._seenBy.Add(c);
                Deliver(c, r, visible: true);
            }
        }
    }

    static void Deliver(Camera c, Renderer r, bool visible)
    {
        Camera.current = c;
        try
        {
            if (visible) r.NotifyVisible(c);
            else r.NotifyInvisible(c);
        }
        catch (Exception e) { World.Fault(e, $"visibility notice of {r.name}"); }
        finally { Camera.current = null; }
    }

    static bool Sees(Camera c, Renderer r)
    {
        if (!r.isVisible || !c.isActiveAndEnabled || (c.cullingMask.value & (1 << r.gameObject.layer)) == 0) return false;
        var b = r.bounds;
        var m = c.glViewMatrix * c.projectionMatrix;
        for (int i = 0; i < 8; i++)
        {
            var p = b.center + b.extents * new Vector3((i & 1) == 0 ? -1 : 1, (i & 2) == 0 ? -1 : 1, (i & 4) == 0 ? -1 : 1);
            _corners[i] = p;
        }
        // outside when every corner lies beyond the same clip plane
        Span<int> outside = stackalloc int[6];
        foreach (var p in _corners)
        {
            var q = Vector4.Transform(new Vector4(p, 1f), m);
            if (q.X < -q.W) outside[0]++;
            if (q.X > q.W) outside[1]++;
            if (q.Y < -q.W) outside[2]++;
            if (q.Y > q.W) outside[3]++;
            if (q.Z < -q.W) outside[4]++;
            if (q.Z > q.W) outside[5]++;
        }
        foreach (int n in outside) if (n == 8) return false;
        return true;
    }
}

namespace Mindpaw.Engine.RaylibBackend;

/// <summary>
/// Extension points of the window: each backend area (3D drawing, UI, input, audio) registers what
/// it does once per frame. The window host calls them in order.
/// </summary>
public static class RaylibBackend
{
    sealed record Entry(int Order, string Name, Action Run);

    /// <summary>Entries in order; an addition replaces the array, so a run walks the one it started with.</summary>
    sealed class Entries { public Entry[] Items = []; }

    static readonly Entries _pollers = new(), _world = new(), _overlays = new(), _shutdown = new();

    /// <summary>Read input each frame, before the engine steps (after the window polled its events).</summary>
    public static void AddPoller(string name, int order, Action run) => Add(_pollers, name, order, run);
    /// <summary>Draw inside the 3D pass of each camera (called with the camera's mode begun).</summary>
    public static void AddWorldDrawer(string name, int order, Action run) => Add(_world, name, order, run);
    /// <summary>Draw in screen space after the world (UI, debug text). Lower order draws first (underneath).</summary>
    public static void AddOverlay(string name, int order, Action run) => Add(_overlays, name, order, run);
    /// <summary>Free resources before the window closes.</summary>
    public static void AddShutdown(string name, int order, Action run) => Add(_shutdown, name, order, run);

    static void Add(Entries list, string name, int order, Action run)
    {
        var items = list.Items.Where(e => e.Name != name).Append(new Entry(order, name, run)).ToList();
        items.Sort((a, b) => a.Order.CompareTo(b.Order));
        list.Items = items.ToArray();
    }

    public static void RunPollers() => Run(_pollers);
    public static void RunWorldDrawers() => Run(_world);
    public static void RunOverlays() => Run(_overlays);
    public static void RunShutdown() => Run(_shutdown);

    static void Run(Entries list)
    {
        foreach (var e in list.Items)
        {
            try { e.Run(); }
            catch (Exception ex) { Log.Exception(ex, $"window {e.Name}"); }
        }
    }
}

using System.Numerics;

namespace Mindpaw.Engine;

/// <summary>
/// The draw order of the see-through pass of one camera: lower <see cref="Renderer.sortingOrder"/> first, within
/// one sorting order far to near from the camera, and equal ones in the order they were added (so the materials
/// of one renderer draw in turn, and nothing swaps from frame to frame).
/// </summary>
internal sealed class TransparentQueue
{
    readonly List<(int order, float distance, int sequence, Renderer renderer, Material material)> _items = new();

    public int Count => _items.Count;

    public (Renderer renderer, Material material) this[int index] => (_items[index].renderer, _items[index].material);

    public void Clear() => _items.Clear();

    public void Add(Renderer renderer, Material material, Vector3 cameraPosition) =>
        _items.Add((renderer.sortingOrder, Vector3.DistanceSquared(cameraPosition, renderer.transform.position), _items.Count, renderer, material));

    public void Sort() => _items.Sort(static (a, b) =>
    {
        int c = a.order.CompareTo(b.order);
        if (c == 0) c = b.distance.CompareTo(a.distance);
        return c != 0 ? c : a.sequence.CompareTo(b.sequence);
    });
}

/*
 * Holds a scene's root objects in sibling order, along with its identity and loaded flag.
 * Transform adds, removes and reorders roots as objects are re-parented, while SceneManager
 * creates scenes and sets the flag on activation.
 */
namespace Mindpaw.Engine;

/// <summary>A loaded (or once loaded) scene: a list of root objects.</summary>
public sealed class Scene
{
    internal readonly List<GameObject> _roots = new();
    /// <summary>
    /// Raised before use, so handles start at 1 and loading the same path twice gives two different
    /// handles.
    /// </summary>
    static int _nextHandle;

    internal Scene(string name, string path, int buildIndex)
    {
        this.name = name;
        this.path = path;
        this.buildIndex = buildIndex;
        handle = ++_nextHandle;
    }

    /// <summary>Stands for "no scene" (templates, unattached objects).</summary>
    public static readonly Scene None = new("", "", -1) { isLoaded = false };

    public string name { get; }
    public string path { get; }
    public int buildIndex { get; }
    public int handle { get; }
    public bool isLoaded { get; internal set; }
    public bool IsValid() => this != None && isLoaded;
    public int rootCount => _roots.Count;

    public GameObject[] GetRootGameObjects() => _roots.ToArray();
    public void GetRootGameObjects(List<GameObject> results) { results.Clear(); results.AddRange(_roots); }

    internal void AddRoot(GameObject go) { if (!_roots.Contains(go)) _roots.Add(go); }
    internal void RemoveRoot(GameObject go) => _roots.Remove(go);
    internal int IndexOfRoot(GameObject go) => _roots.IndexOf(go);
    internal void SetRootIndex(GameObject go, int index)
    {
        // The index counts places after the removal: with 3 roots, 9 is clamped to 2, the last
        // place.
        if (!_roots.Remove(go)) return;
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), go);
    }

    public override string ToString() => $"Scene {name} ({buildIndex})";
}

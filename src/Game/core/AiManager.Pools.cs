namespace Ostrevane;

// The preview tile pools the robots' move previews draw from.
public partial class AiManager
{
    /// <summary>Every tile a pool ever made, so a level's tiles can be destroyed when it ends.</summary>
    static readonly List<GameObject> referencesToDeleteOnSceneUnload = new();

    static AiManager() => EngineSystems.OnReset(nameof(AiManager), referencesToDeleteOnSceneUnload.Clear);

    readonly Dictionary<string, AiPreviewPool> _pools = new(4);

    /// <summary>The pools by key: the template's hash as decimal text, which is also the name of every tile it made.</summary>
    public Dictionary<string, AiPreviewPool> Pools => _pools;

    public static string PoolKey(GameObject template) => template.GetHashCode().ToString(CultureInfo.InvariantCulture);

    /// <summary>The pool of a template, or null when the level has none for it.</summary>
    public AiPreviewPool? PoolFor(GameObject? template) =>
        template.Alive() && _pools.TryGetValue(PoolKey(template), out var pool) ? pool : null;

    /// <summary>Hands a tile back to the pool named by its name; a tile no pool knows is destroyed.</summary>
    public void ReturnTile(GameObject? tile)
    {
        if (!tile.Alive()) return;
        if (_pools.TryGetValue(tile.name, out var pool)) pool.Return(tile);
        else EngineObject.Destroy(tile);
    }

    void MakePools()
    {
        DestroyPoolsOnly();
        var res = GameManager.StaticResources;
        if (res is null) return;
        AddPool(res.friendlyMoveGridPrefabPath, 5);
        AddPool(res.enemyMoveGridPrefabPath, 30);
        AddPool(res.friendlyMoveGridEndPathPrefab, 5);
        AddPool(res.enemyMoveGridEndPathPrefab, 5);
    }

    void AddPool(GameObject? template, int count)
    {
        if (!template.Alive()) return;
        var pool = new AiPreviewPool(_level.transform);
        pool.Ensure(template, count);
        _pools[PoolKey(template)] = pool;
    }

    void DestroyPoolsOnly()
    {
        foreach (var pool in _pools.Values) pool.DestroyPool();
        _pools.Clear();
    }

    void DestroyPools()
    {
        DestroyPoolsOnly();
        foreach (var tile in referencesToDeleteOnSceneUnload) if (tile) EngineObject.Destroy(tile);
    }

    /// <summary>Pre-made inactive tiles of one template, kept under the level manager.</summary>
    public sealed class AiPreviewPool(Transform home)
    {
        readonly Stack<GameObject> _pool = new();
        GameObject? _template;

        public int Count => _pool.Count;

        public void Ensure(GameObject template, int count)
        {
            _template = template;
            while (_pool.Count < count) _pool.Push(Make());
        }

        GameObject Make()
        {
            var tile = EngineObject.Instantiate(_template!, home.Alive() ? home : null);
            tile.name = PoolKey(_template!);
            tile.SetActive(false);
            referencesToDeleteOnSceneUnload.Add(tile);
            return tile;
        }

        /// <summary>A tile placed and activated; an empty pool makes one more.</summary>
        public GameObject Get(Vector3 position, Quaternion rotation, Transform? parent, bool canIncreaseSize)
        {
            while (_pool.Count > 0 && !_pool.Peek()) _pool.Pop();
            var tile = _pool.Count > 0 ? _pool.Pop() : Make();
            tile.transform.SetParent(parent, true);
            tile.transform.position = position;
            tile.transform.rotation = rotation;
            tile.SetActive(true);
            return tile;
        }

        public void Return(GameObject tile)
        {
            tile.SetActive(false);
            _pool.Push(tile);
        }

        public void DestroyPool()
        {
            foreach (var tile in _pool) if (tile) EngineObject.Destroy(tile);
            _pool.Clear();
        }
    }
}

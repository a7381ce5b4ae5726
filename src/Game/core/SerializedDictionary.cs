/*
 * Keeps the live map in a private dictionary that lookups, edits and enumeration go to directly.
 * The two lists are only a snapshot: OnBeforeSerialize refills them from the map, and
 * OnAfterDeserialize builds a new map from them.
 */
namespace Ostrevane;

/// <summary>
/// A map kept in saved content as the lists <c>_keys</c> and <c>_values</c>; on reading, pairs beyond the
/// shorter list are ignored.
/// </summary>
[Serializable]
public class SerializedDictionary<TKey, TValue> : ISerializationCallbacks, IEnumerable<KeyValuePair<TKey, TValue>> where TKey : notnull
{
    [NonSerialized] Dictionary<TKey, TValue> data = new();
    [Serialized] List<TKey> _keys = new();
    [Serialized] List<TValue> _values = new();

    /// <summary>
    /// Reading a missing key throws; setting adds the key or overwrites its value, whereas Add
    /// throws on a duplicate.
    /// </summary>
    public TValue this[TKey key] { get => data[key]; set => data[key] = value; }
    public void Add(TKey key, TValue value) => data.Add(key, value);
    public bool Remove(TKey key) => data.Remove(key);
    public bool ContainsKey(TKey key) => data.ContainsKey(key);
    public bool ContainsValue(TValue value) => data.ContainsValue(value);
    public Dictionary<TKey, TValue>.KeyCollection Keys => data.Keys;
    public Dictionary<TKey, TValue>.ValueCollection Values => data.Values;
    public void Clear() => data.Clear();
    public int Length => data.Count;
    public int Count => data.Count;
    public KeyValuePair<TKey, TValue> ElementAt(int i) => data.ElementAt(i);

    public IEnumerator<KeyValuePair<TKey, TValue>> GetEnumerator() => data.GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public void OnBeforeSerialize()
    {
        _keys.Clear();
        _values.Clear();
        foreach (var (k, v) in data)
        {
            _keys.Add(k);
            _values.Add(v);
        }
    }

    public void OnAfterDeserialize()
    {
        data = new Dictionary<TKey, TValue>();
        // With 3 keys and 2 values n is 2, so the third key is dropped.
        int n = Math.Min(_keys.Count, _values.Count);
        // A repeated key in the lists throws here, leaving the map with only the pairs before it.
        for (int i = 0; i < n; i++) data.Add(_keys[i], _values[i]);
    }
}

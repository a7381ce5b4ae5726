namespace Ostrevane;

/// <summary>A dictionary kept in saved content as two parallel lists, <see cref="keys"/> and <see cref="values"/>.</summary>
[Serializable]
public class SerializableDictionary<TKey, TValue> : Dictionary<TKey, TValue>, ISerializationCallbacks where TKey : notnull
{
    public List<TKey> keys = new();
    public List<TValue> values = new();

    public void OnBeforeSerialize()
    {
        keys.Clear();
        values.Clear();
        foreach (var (k, v) in this)
        {
            keys.Add(k);
            values.Add(v);
        }
    }

    /// <summary>Rebuilds the map from the lists; lists of different lengths leave it empty and fail.</summary>
    public void OnAfterDeserialize()
    {
        Clear();
        if (keys.Count != values.Count)
            throw new InvalidDataException($"there are {keys.Count} keys and {values.Count} values after deserialization. Make sure that both key and value types are serializable.");
        for (int i = 0; i < keys.Count; i++) Add(keys[i], values[i]);
    }
}

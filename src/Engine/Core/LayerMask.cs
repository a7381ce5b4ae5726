/*
 * Wraps an int in which bit n stands for layer n, converting implicitly both ways. One static
 * table of 32 layer names serves all masks, and GetMask looks names up there, so its result
 * depends on the names set when it is called.
 */
namespace Mindpaw.Engine;

/// <summary>A 32-bit set of physics/render layers.</summary>
[Serializable]
public struct LayerMask : IEquatable<LayerMask>
{
    public int value;
    public LayerMask(int value) { this.value = value; }

    public static implicit operator int(LayerMask m) => m.value;
    public static implicit operator LayerMask(int v) => new(v);

    /// <summary>Every layer but 2 ("Ignore Raycast").</summary>
    public const int DefaultRaycastLayers = ~(1 << 2);
    public const int AllLayers = ~0;

    static readonly string[] _names = new string[32];
    static LayerMask() { ResetNames(); }

    internal static void ResetNames()
    {
        // Clearing first drops names set through SetLayerName, leaving just the built-in ones.
        Array.Clear(_names);
        _names[0] = "Default"; _names[1] = "TransparentFX"; _names[2] = "Ignore Raycast"; _names[4] = "Water"; _names[5] = "UI";
    }

    public static void SetLayerName(int layer, string name) => _names[layer] = name;
    public static string LayerToName(int layer) => layer is >= 0 and < 32 ? _names[layer] ?? "" : "";
    public static int NameToLayer(string name) => Array.IndexOf(_names, name);

    public static int GetMask(params string[] names)
    {
        int m = 0;
        foreach (var n in names)
        {
            int l = NameToLayer(n);
            // Unknown names come back as -1 and add no bit. With the built-in names, "Water" and
            // "UI" give 16 | 32 = 48.
            if (l >= 0) m |= 1 << l;
        }
        return m;
    }

    /// <summary>
    /// Expects 0 to 31: C# uses only the low five bits of the shift count, so 32 would test bit 0.
    /// </summary>
    public readonly bool Contains(int layer) => (value & (1 << layer)) != 0;
    public readonly bool Equals(LayerMask o) => value == o.value;
    public override readonly bool Equals(object? obj) => obj is LayerMask m && m.value == value;
    public override readonly int GetHashCode() => value;
    public override readonly string ToString() => $"0x{value:X8}";
}

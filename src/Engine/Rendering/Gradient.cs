/*
 * Evaluate scans the key array in order for the first key at or after t and blends from the key
 * before it; outside the keys the nearest end colour holds.
 */
namespace Mindpaw.Engine;

/// <summary>Colours over 0-1, blended linearly between keys (sorted by time). No keys: white.</summary>
public sealed class Gradient
{
    public struct Key
    {
        public float time;
        public Color color;
        public Key(float time, Color color) { this.time = time; this.color = color; }
    }

    public Key[] keys = [];

    public Gradient() { }
    public Gradient(params Key[] keys) { this.keys = keys; }

    public Color Evaluate(float t)
    {
        var k = keys;
        if (k.Length == 0) return Color.white;
        if (t <= k[0].time) return k[0].color;
        for (int i = 1; i < k.Length; i++)
            if (t <= k[i].time)
            {
                float span = k[i].time - k[i - 1].time;
                // Keys at 0.2 and 0.6 with t = 0.3 give 0.1 / 0.4, a quarter of the way.
                return Color.Lerp(k[i - 1].color, k[i].color, span > 0 ? (t - k[i - 1].time) / span : 1f);
            }
        return k[^1].color;
    }
}

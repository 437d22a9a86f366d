using CafeCarry.Engine;

namespace CafeCarry.Content.Items;

/// <summary>One shared plain material per colour, so equal surfaces batch.</summary>
public static class Materials
{
    private static readonly Dictionary<Color, Material> cache = new();
    private static readonly object gate = new();

    public static Material Get(Color color)
    {
        lock (gate)
        {
            if (!cache.TryGetValue(color, out var m)) cache[color] = m = new Material(color, "Plain");
            return m;
        }
    }
}

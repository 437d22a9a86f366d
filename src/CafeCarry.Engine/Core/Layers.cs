/*
 * Gives each layer name its position in one locked, append-only list as its number, so a number
 * once given stays valid.
 */
namespace CafeCarry.Engine;

/// <summary>Named physics layers. Index 0 is "Default"; content registers the rest by name.</summary>
public static class Layers
{
    private static readonly List<string> names = new() { "Default", "PlayerBones" };
    private static readonly object gate = new();

    public static int NameToLayer(string name)
    {
        lock (gate)
        {
            int i = names.IndexOf(name);
            if (i >= 0) return i;
            // Two names are preset, so 30 more fit; after that an unknown name gets -1.
            if (names.Count >= 32) return -1;
            names.Add(name);
            return names.Count - 1;
        }
    }

    public static string LayerToName(int layer)
    {
        lock (gate) return layer >= 0 && layer < names.Count ? names[layer] : "";
    }
}

namespace CafeCarry.Engine;

/// <summary>A shader known by name. The renderer decides how each name is drawn; unknown names draw as "Standard".</summary>
public sealed class Shader
{
    private static readonly Dictionary<string, Shader> known = new(StringComparer.Ordinal);
    private static readonly object gate = new();

    public string Name { get; }
    private Shader(string name) => Name = name;

    public static readonly Shader Standard = Find("Standard");

    /// <summary>The shader of that name (made on first use; never null).</summary>
    public static Shader Find(string name)
    {
        lock (gate)
        {
            if (!known.TryGetValue(name, out var s)) known[name] = s = new Shader(name);
            return s;
        }
    }

    public override string ToString() => Name;
}

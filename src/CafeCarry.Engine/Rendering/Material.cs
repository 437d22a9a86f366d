/*
 * Keeps a surface's state in plain fields for the common settings and in one table per value type
 * for properties looked up by name. The colour accessors route "_Color" to the Color field, while
 * the main texture's offset lives in the offsets table under "_MainTex". Reading a name that was
 * never set gives a default instead of throwing.
 */
using System.Numerics;

namespace CafeCarry.Engine;

/// <summary>How a surface is drawn: a shader by name, a main colour and texture, and named properties.</summary>
public sealed class Material
{
    public string Name = "";
    public Shader Shader = Shader.Standard;
    public Color Color = Color.White;
    public Texture? MainTexture;
    public Vector2 MainTextureScale = Vector2.One;

    /// <summary>
    /// Ordinal keys are case-sensitive, so "_color" does not reach "_Color".
    /// </summary>
    private readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Color> colors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector2> offsets = new(StringComparer.Ordinal);

    /// <summary>Main texture offset ("_MainTex").</summary>
    public Vector2 MainTextureOffset
    {
        get => GetTextureOffset("_MainTex");
        set => SetTextureOffset("_MainTex", value);
    }

    public Material() { }
    public Material(Color color, string name = "") { Color = color; Name = name; }

    /// <summary>A copy with its own property tables.</summary>
    public Material(Material source)
    {
        Name = source.Name; Shader = source.Shader; Color = source.Color;
        MainTexture = source.MainTexture; MainTextureScale = source.MainTextureScale;
        foreach (var kv in source.floats) floats[kv.Key] = kv.Value;
        foreach (var kv in source.colors) colors[kv.Key] = kv.Value;
        foreach (var kv in source.offsets) offsets[kv.Key] = kv.Value;
    }

    public void SetFloat(string name, float value) => floats[name] = value;
    /// <summary>
    /// An unset name reads as 0, the same as a stored 0; HasFloat tells them apart.
    /// </summary>
    public float GetFloat(string name) => floats.TryGetValue(name, out var v) ? v : 0f;
    public bool HasFloat(string name) => floats.ContainsKey(name);

    public void SetColor(string name, Color value)
    {
        // Kept out of the table, so the field and the named property cannot disagree.
        if (name == "_Color") Color = value;
        else colors[name] = value;
    }

    /// <summary>
    /// Unset names read as opaque black, not Clear.
    /// </summary>
    public Color GetColor(string name) => name == "_Color" ? Color : colors.TryGetValue(name, out var c) ? c : Color.Black;
    public bool HasColor(string name) => name == "_Color" || colors.ContainsKey(name);

    public void SetTextureOffset(string name, Vector2 offset) => offsets[name] = offset;
    public Vector2 GetTextureOffset(string name) => offsets.TryGetValue(name, out var v) ? v : Vector2.Zero;
}

using System.Numerics;
using CafeCarry.Engine;

namespace CafeCarry.Content.Items;

/// <summary>
/// Every material the content hands to a renderer comes from here: equal looks (colour, shader, texture
/// and its tiling) get the one shared instance, so the renderer can batch them. Renderers that change
/// their material at run time (a scrolling belt) take their own copy through <c>Renderer.Material</c>.
/// </summary>
public static class MaterialCache
{
    private readonly record struct Look(Color Color, Shader Shader, Texture? Texture, Vector2 Tiling);

    private static readonly Dictionary<Look, Material> cache = new();
    private static readonly object gate = new();

    /// <summary>A plain white material: the look of every vertex-coloured mesh.</summary>
    public static Material VertexColoured => Get(Color.White);

    public static Material Get(Color color, Shader? shader = null, Texture? texture = null, Vector2? tiling = null)
    {
        var look = new Look(color, shader ?? Shader.Standard, texture, tiling ?? Vector2.One);
        lock (gate)
        {
            if (cache.TryGetValue(look, out var m)) return m;
            m = new Material(color, texture != null ? texture.Name : "Plain")
            {
                Shader = look.Shader,
                MainTexture = texture,
                MainTextureScale = look.Tiling,
            };
            cache[look] = m;
            return m;
        }
    }
}

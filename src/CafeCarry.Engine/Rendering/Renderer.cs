namespace CafeCarry.Engine;

/// <summary>
/// Base of the components the host draws. Materials are shared assets; <see cref="Material"/> gives this
/// renderer its own copy on first use so that changing it touches no other object.
/// </summary>
public abstract class Renderer : Component
{
    /// <summary>Material slots, shared with other renderers until <see cref="Material"/> or <see cref="GetInstancedMaterials"/> copies them.</summary>
    public Material[] SharedMaterials = { new Material() };
    public bool CastShadow = true;
    /// <summary>Drawn after opaque geometry, sorted back to front.</summary>
    public bool Transparent;
    private bool instanced;

    public Material SharedMaterial
    {
        get => SharedMaterials.Length > 0 ? SharedMaterials[0] : (SharedMaterials = new[] { new Material() })[0];
        set { if (SharedMaterials.Length == 0) SharedMaterials = new[] { value }; else SharedMaterials[0] = value; }
    }

    /// <summary>This renderer's own first material (copied from the shared one on first use).</summary>
    public Material Material
    {
        get { GetInstancedMaterials(); return SharedMaterials[0]; }
        set { SharedMaterial = value; }
    }

    /// <summary>This renderer's own material slots (copied from the shared ones on first use).</summary>
    public Material[] GetInstancedMaterials()
    {
        if (!instanced)
        {
            var copy = new Material[Math.Max(1, SharedMaterials.Length)];
            for (int i = 0; i < copy.Length; i++) copy[i] = i < SharedMaterials.Length ? new Material(SharedMaterials[i]) : new Material();
            SharedMaterials = copy;
            instanced = true;
        }
        return SharedMaterials;
    }

    public void SetMaterials(Material[] materials)
    {
        SharedMaterials = materials;
        instanced = false;
    }

    protected internal override void OnCloned()
    {
        // A copy starts from the template's materials again (shared); spawning already gave it its own slot
        // array, so a pooled copy spawned again allocates none.
        instanced = false;
    }
}

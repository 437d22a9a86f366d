namespace CafeCarry.Engine;

/// <summary>
/// Asks the renderer for a soft round shadow on the ground under this object (items, props).
/// Characters with a skinned renderer get one without it.
/// </summary>
public sealed class BlobShadow : Component
{
    public float Radius = 0.3f;
    /// <summary>World height of the ground the shadow lies on.</summary>
    public float GroundHeight;
}

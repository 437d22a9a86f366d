namespace CafeCarry.Engine;

/// <summary>
/// A character's body: low-poly parts that ride on the character's bones. <see cref="Parts"/> are the
/// mesh renderers on the bone objects; material operations on this renderer apply to all of them.
/// </summary>
public sealed class SkinnedMeshRenderer : Renderer
{
    public List<MeshRenderer> Parts = new();
    public Transform? RootBone;
}

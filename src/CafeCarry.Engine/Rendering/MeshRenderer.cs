namespace CafeCarry.Engine;

/// <summary>Draws a mesh with the object's world transform.</summary>
public sealed class MeshRenderer : Renderer
{
    public Mesh? Mesh;
}

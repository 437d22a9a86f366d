using System.Numerics;
using CafeCarry.Engine;

namespace CafeCarry.Game.Player;

/// <summary>
/// On a cafe's root: the rectangle (X and Z, in the cafe's space) within which the camera's focus may
/// follow the player, so that the view keeps to the cafe wherever the player walks.
/// </summary>
public sealed class ViewBounds : Component
{
    public Vector2 min;
    public Vector2 max;

    /// <summary>The world point nearest to <paramref name="position"/> whose X and Z lie within the bounds (Y kept).</summary>
    public Vector3 Clamp(Vector3 position)
    {
        var local = Transform.InverseTransformPoint(position);
        local.X = Math.Clamp(local.X, MathF.Min(min.X, max.X), MathF.Max(min.X, max.X));
        local.Z = Math.Clamp(local.Z, MathF.Min(min.Y, max.Y), MathF.Max(min.Y, max.Y));
        var world = Transform.TransformPoint(local);
        return new Vector3(world.X, position.Y, world.Z);
    }
}

using System.Numerics;
using CafeCarry.Engine;

namespace CafeCarry.Game.Guidance;

/// <summary>
/// The on-screen test and the horizontal turn shared by the guidance arrows: an arrow shows only while
/// its target lies outside the main camera's view (widened by a margin), and then points at it flat.
/// </summary>
public static class OffScreenArrow
{
    /// <summary>
    /// True when <paramref name="world"/> is in front of <paramref name="camera"/> and its viewport point lies
    /// within [-margin, 1 + margin] on both axes. A point behind the camera is never on screen.
    /// </summary>
    public static bool IsOnScreen(Camera camera, Vector3 world, float margin) =>
        InView(camera.WorldToViewportPoint(world), margin);

    /// <summary>The same test on a viewport point already projected (x, y across the screen, z the depth).</summary>
    public static bool InView(Vector3 v, float margin)
    {
        return v.Z > 0f
            && v.X >= -margin && v.X <= 1f + margin
            && v.Y >= -margin && v.Y <= 1f + margin;
    }

    /// <summary>Turns <paramref name="arrow"/> toward the target at the arrow's own height, so it points level.</summary>
    public static void PointAt(SceneObject arrow, Vector3 target)
    {
        var t = arrow.Transform;
        t.LookAt(new Vector3(target.X, t.Position.Y, target.Z));
    }
}

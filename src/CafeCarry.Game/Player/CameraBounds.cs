using System.Numerics;
using CafeCarry.Engine;
using CafeCarry.Game.Core;

namespace CafeCarry.Game.Player;

/// <summary>
/// On the camera rig, after its <see cref="CameraFollow"/>: keeps the rig inside the current cafe's
/// <see cref="ViewBounds"/>, so near a wall the view keeps to the cafe instead of sliding out over the
/// grass, but never so far from the player that he nears the edge of the screen: the rig stays within a
/// leash of him, measured across and along the view. A cafe without bounds leaves the rig alone.
/// </summary>
public sealed class CameraBounds : Component
{
    public ViewBounds? bounds;
    /// <summary>The camera whose heading sets "across" and "ahead"; the rig's own heading if unset.</summary>
    public Transform? view;
    public Transform? player;
    /// <summary>Largest distance of the player from the rig, sideways on the screen.</summary>
    public float leashAcross = 4.2f;
    /// <summary>Largest distance of the player from the rig up the screen (away from the camera) and down it.</summary>
    public float leashAhead = 8.5f;
    public float leashBehind = 4f;

    protected override void OnStart()
    {
        if (!bounds)
        {
            var level = Level.CurrentLevel;
            if (level) bounds = level!.GetComponent<ViewBounds>();
        }
        Apply();
    }

    protected override void OnLateUpdate() => Apply();

    private void Apply()
    {
        if (!bounds) return;
        var rig = bounds!.Clamp(Transform.Position);
        if (player)
        {
            var heading = view ? view!.Forward : Transform.Forward;
            var ahead = Vector3.Normalize(new Vector3(heading.X, 0f, heading.Z));
            if (float.IsFinite(ahead.X))
            {
                var across = new Vector3(ahead.Z, 0f, -ahead.X);
                var offset = player!.Position - rig;
                float a = Vector3.Dot(offset, across), f = Vector3.Dot(offset, ahead);
                float ca = Math.Clamp(a, -leashAcross, leashAcross), cf = Math.Clamp(f, -leashBehind, leashAhead);
                rig += across * (a - ca) + ahead * (f - cf);
            }
        }
        Transform.Position = rig;
    }
}

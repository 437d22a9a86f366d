using CafeCarry.Engine;
using CafeCarry.Game.Core;

namespace CafeCarry.Game.Player;

/// <summary>
/// On the camera rig, after its <see cref="CameraFollow"/>: keeps the rig inside the current cafe's
/// <see cref="ViewBounds"/>, so near a wall the cook walks towards the edge of the view instead of the
/// view sliding out over the grass. A cafe without bounds leaves the rig alone.
/// </summary>
public sealed class CameraBounds : Component
{
    public ViewBounds? bounds;

    protected override void OnStart()
    {
        if (bounds) return;
        var level = Level.CurrentLevel;
        if (level) bounds = level!.GetComponent<ViewBounds>();
        Apply();
    }

    protected override void OnLateUpdate() => Apply();

    private void Apply()
    {
        if (!bounds) return;
        Transform.Position = bounds!.Clamp(Transform.Position);
    }
}

using System.Numerics;
using CafeCarry.Engine;
using CafeCarry.Game.Core;
using CafeCarry.Game.Dining;

namespace CafeCarry.Game.Guidance;

/// <summary>
/// Points the player at the cafe's completion zone once the balance exceeds its full price: a visual
/// hovers above the zone, and an arrow turns toward it while the zone is off screen.
/// </summary>
public sealed class CompleteHelper : Component
{
    public SceneObject? arrow;
    /// <summary>Placed above the zone while the hint shows.</summary>
    public SceneObject? visualRoot;
    private bool wasShowingArrow;

    /// <summary>How high above the zone the visual hovers.</summary>
    public const float VisualHeight = 3f;

    internal bool WasShowingArrow => wasShowingArrow;

    protected override void OnUpdate()
    {
        var level = Level.CurrentLevel;
        var zone = level ? level!.levelCompleteArea : null;
        var coins = CoinCount.Instance;
        // A zone its group has not revealed yet cannot be bought: no hint toward it.
        bool show = zone && coins && zone!.SceneObject.activeInHierarchy && coins!.GetCoins() > zone.cost;
        if (!show)
        {
            if (visualRoot) visualRoot!.SetActive(false);
            if (wasShowingArrow)
            {
                if (arrow) arrow!.SetActive(false);
                wasShowingArrow = false;
            }
            return;
        }

        var target = zone!.Transform.Position;
        if (visualRoot)
        {
            visualRoot!.SetActive(true);
            visualRoot.Transform.Position = target + new Vector3(0f, VisualHeight, 0f);
        }
        if (!arrow) return;
        var camera = Camera.Main;
        if (camera && OffScreenArrow.IsOnScreen(camera!, target, 0f))
        {
            arrow!.SetActive(false);
            return;
        }
        arrow!.SetActive(true);
        OffScreenArrow.PointAt(arrow, target);
        wasShowingArrow = true;
    }
}

/*
 * Measures on screen whether price labels cover the cook. The test loads the first cafe, gives the
 * cook a full stack, moves him to one of four places and lets the scene run. It then projects
 * points on his body, top item and badge into pixels and requires each to lie outside the circle
 * around each active CostCanvas.
 */
using System.Numerics;
using CafeCarry.Content;
using CafeCarry.Content.Cafes;
using CafeCarry.Content.Kitchen;
using CafeCarry.Content.Zones;
using CafeCarry.Engine;
using CafeCarry.Game.Core;
using CafeCarry.Game.Items;
using CafeCarry.Game.Upgrades;
using Carrier = CafeCarry.Game.Player.Player;

namespace CafeCarry.Game.Tests;

/// <summary>
/// The first cafe in a phone-shaped window, the cook carrying a full stack (so the "MAX" badge shows):
/// wherever he stands to use a zone, no price label is drawn over him or his badge.
/// </summary>
public class PriceLabelPlacementTests
{
    /// <summary>
    /// Used both for the runtime's screen and in Pixels, so the two must stay the same size for the
    /// distances to mean anything.
    /// </summary>
    private const int Width = 540, Height = 960;
    private static CookerStationInfo Station => Cafe1.Info.Kitchen.Stations[0];

    public enum Stand { LockedArea, UpgradeSpot, RawDropPad, CookedPickUpPad }

    [Theory]
    [InlineData(Stand.LockedArea)]
    [InlineData(Stand.UpgradeSpot)]
    [InlineData(Stand.RawDropPad)]
    [InlineData(Stand.CookedPickUpPad)]
    public void NoPriceLabelCoversTheCookOrHisMaxBadge(Stand stand)
    {
        var store = new MemoryProgressStore();
        // Written before the scene loads. LockedArea leaves the key unset, so that area is still
        // for sale.
        if (stand != Stand.LockedArea) store.SetInt(SaveKeys.LevelPrefix(0, Station.Area.Name) + SaveKeys.Unlocked, 1);
        using var f = new GameFixture(store, newScene: false);
        f.Runtime.Input.SetScreen(Width, Height);
        ContentInfo.Register(f.Runtime);
        f.Runtime.Scenes.Load(ContentInfo.BootSceneName);
        f.Step(3);

        var level = LevelManager.Instance!.LevelRoot!.Transform;
        // The upgrade spot is given relative to its station object and needs TransformPoint; the
        // other places are objects whose world position is used directly.
        var where = stand switch
        {
            Stand.LockedArea => level.FindDeep(Station.Area.Name)!.Position,
            Stand.UpgradeSpot => level.FindDeep(Station.Upgrade.Name)!.TransformPoint(Station.Upgrade.Spot),
            Stand.RawDropPad => level.FindDeep(KitchenBuilder.RawDropName)!.Position,
            _ => level.FindDeep(KitchenBuilder.CookedPickUpName)!.Position,
        };
        var player = SceneObject.Find(GameNames.MainPlayer)!;
        var stack = player.GetComponent<Carrier>()!.stack!;
        // Filled to the stack's own limit, which brings up the badge asserted below.
        stack.AddCopies(CafeCarry.Content.Items.ItemCatalog.Burger.Cooked, player.Transform.Position, stack.maxNumItems);
        player.Transform.Position = new Vector3(where.X, 0f, where.Z);
        f.Step(90);

        var cam = Camera.Main!;
        var badge = player.Transform.FindDeep("Badge")!;
        Assert.True(badge.SceneObject.activeInHierarchy);
        var right = cam.Transform.Right;
        var up = cam.Transform.Up;
        float halfW = 46f * CafeCarry.Content.Characters.PlayerCarrier.MaxBadgeScale, halfH = 22f * CafeCarry.Content.Characters.PlayerCarrier.MaxBadgeScale;
        // Three heights on the body, the top item, then the badge's centre and four corners, laid
        // out along the camera's right and up axes.
        var points = new List<Vector3>
        {
            player.Transform.Position + new Vector3(0, 0.4f, 0),
            player.Transform.Position + new Vector3(0, 1.2f, 0),
            player.Transform.Position + new Vector3(0, 2f, 0),
            stack.stackItems[^1].Transform.Position,
            badge.Position,
            badge.Position + right * halfW + up * halfH, badge.Position - right * halfW + up * halfH,
            badge.Position + right * halfW - up * halfH, badge.Position - right * halfW - up * halfH,
        };

        foreach (var label in level.SceneObject.GetComponentsInChildren<CostCanvas>())
        {
            if (!label.SceneObject.activeInHierarchy) continue;
            var centre = Pixels(cam, label.Transform.Position);
            // The radius is found by projecting a second point beside the label, so it shrinks
            // with distance from the camera just as the label does.
            float radius = Vector2.Distance(centre, Pixels(cam, label.Transform.Position + right * (PriceLabel.Size * 0.45f * PriceLabel.Scale)));
            foreach (var p in points)
            {
                float d = Vector2.Distance(centre, Pixels(cam, p));
                Assert.True(d > radius, $"{label.SceneObject.Name} of {label.Transform.Parent!.SceneObject.Name} covers the cook at {stand}: {d:0} px from its centre, radius {radius:0} px");
            }
        }
        f.AssertNoErrors();
    }

    private static Vector2 Pixels(Camera cam, Vector3 world)
    {
        // Viewport coordinates are fractions of the screen: (0.5, 0.5) becomes (270, 480). Only
        // distances are taken from the result, so the direction of Y does not matter.
        var vp = cam.WorldToViewportPoint(world);
        return new Vector2(vp.X * Width, vp.Y * Height);
    }
}

using System.Numerics;
using CafeCarry.Content;
using CafeCarry.Content.Cafes;
using CafeCarry.Content.Kitchen;
using CafeCarry.Engine;
using CafeCarry.Game.Core;
using CafeCarry.Game.Upgrades;

namespace CafeCarry.Game.Tests;

/// <summary>What a player sees on opening the first cafe in a phone-shaped window, and the station's top level.</summary>
public class PlayFirstLookTests
{
    private static GameFixture Boot(IProgressStore? store = null)
    {
        var f = new GameFixture(store, newScene: false);
        f.Runtime.Input.SetScreen(540, 960);
        ContentInfo.Register(f.Runtime);
        f.Runtime.Scenes.Load(ContentInfo.BootSceneName);
        f.Step(3);
        return f;
    }

    private static Vector3 Viewport(Camera cam, Vector3 world) => cam.WorldToViewportPoint(world);

    private static bool OnScreen(Vector3 vp) => vp.Z > 0f && vp.X > 0f && vp.X < 1f && vp.Y > 0f && vp.Y < 1f;

    [Fact]
    public void ThePlayerStartsAtTheSpawnWithTheCrateTrashCanAndBuyZoneInView()
    {
        using var f = Boot();
        var player = SceneObject.Find("MainPlayer")!;
        Assert.Equal(Cafe1.PlayerSpawn, player.Transform.Position);

        var cam = Camera.Main!;
        var level = LevelManager.Instance!.LevelRoot!.Transform;
        foreach (var name in new[] { "IngredientCrate", "TrashCan", KitchenContent.StationAreaName, "PrepCounter" })
        {
            var vp = Viewport(cam, level.FindDeep(name)!.Position);
            Assert.True(OnScreen(vp), $"{name} is off screen at viewport {vp}");
        }

        // About a dozen units of floor across the narrow window, at the player's depth.
        var right = Vector3.Normalize(new Vector3(cam.Transform.Right.X, 0f, cam.Transform.Right.Z));
        Assert.True(OnScreen(Viewport(cam, player.Transform.Position + right * 6f)));
        Assert.True(OnScreen(Viewport(cam, player.Transform.Position - right * 6f)));
        Assert.False(OnScreen(Viewport(cam, player.Transform.Position + right * 9f)));
        f.AssertNoErrors();
    }

    [Fact]
    public void TheStationsTopLevelReadsMaxWithItsZoneOff()
    {
        var store = new MemoryProgressStore();
        store.SetInt(SaveKeys.CoinCount, 500);
        store.SetInt(SaveKeys.LevelPrefix(0, KitchenContent.StationAreaName) + SaveKeys.Unlocked, 1);
        store.SetInt(SaveKeys.LevelPrefix(0, KitchenContent.StationName) + SaveKeys.CurrIdx, KitchenLayout.StationLevelCosts.Length - 1);
        using var f = Boot(store);

        var station = LevelManager.Instance!.LevelRoot!.Transform.FindDeep(KitchenContent.StationName)!.SceneObject.GetComponent<Upgradable>()!;
        Assert.True(station.SceneObject.activeInHierarchy);
        Assert.Equal(KitchenLayout.StationLevelCosts.Length - 1, station.GetUpgradeNum());
        Assert.Equal("LV" + KitchenLayout.StationLevelCosts.Length, station.costCanvas!.levelText!.Text);
        Assert.True(station.costCanvas.messageText!.SceneObject.activeInHierarchy);
        Assert.Equal(Upgradable.MaxMessage, station.costCanvas.messageText.Text);
        Assert.False(station.GetComponent<Collider>()!.Enabled);

        // The top cooker runs: the capped level above it never shows.
        Assert.True(station.GetCurrent()!.root!.activeSelf);
        Assert.Equal(KitchenLayout.StationLevelCosts.Length - 1, station.GetCurrent()!.root!.GetComponentInChildren<CafeCarry.Game.Kitchen.Cooker>()!.level);
        f.AssertNoErrors();
    }
}

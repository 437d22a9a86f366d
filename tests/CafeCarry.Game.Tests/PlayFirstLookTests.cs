/*
 * Boots the real content in a 540 x 960 window and checks what the first cafe looks like: what the
 * camera has in view at the start, and how a fully upgraded cooker station presents itself. Boot
 * goes through the boot scene as the game does, so saved progress must be in the store before it
 * is called. Objects are then looked up by the names the content definitions give them, which
 * keeps the tests in step with the layout.
 */
using System.Numerics;
using CafeCarry.Content;
using CafeCarry.Content.Cafes;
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
        // Set before the scene loads, so the camera is framed for the narrow window from its first
        // frame.
        f.Runtime.Input.SetScreen(540, 960);
        ContentInfo.Register(f.Runtime);
        f.Runtime.Scenes.Load(ContentInfo.BootSceneName);
        f.Step(3);
        return f;
    }

    private static Vector3 Viewport(Camera cam, Vector3 world) => cam.WorldToViewportPoint(world);

    /// <summary>
    /// A viewport point is in view when X and Y lie between 0 and 1. Z is the depth and must be
    /// positive too, since a point behind the camera can still project into that square.
    /// </summary>
    private static bool OnScreen(Vector3 vp) => vp.Z > 0f && vp.X > 0f && vp.X < 1f && vp.Y > 0f && vp.Y < 1f;

    [Fact]
    public void ThePlayerStartsAtTheSpawnWithTheCoinsTrashCanAndBothFirstBuyZonesInView()
    {
        using var f = Boot();
        var player = SceneObject.Find("MainPlayer")!;
        Assert.Equal(Cafe1.Info.PlayerSpawn, player.Transform.Position);

        var cam = Camera.Main!;
        var level = LevelManager.Instance!.LevelRoot!.Transform;
        foreach (var name in new[] { Cafe1.Info.StartCoins!.Name, CafeBuilder.TrashCanName, Station.Area.Name, Cafe1.Info.Dining!.Tables[0].Area.Name, CafeBuilder.PlayerUpgradeName })
        {
            // A name missing from the level makes this line throw, so a renamed object fails the
            // test instead of being skipped.
            var vp = Viewport(cam, level.FindDeep(name)!.Position);
            Assert.True(OnScreen(vp), $"{name} is off screen at viewport {vp}");
        }

        // About a dozen units of floor across the narrow window, at the depth the camera looks at (the view
        // keeps to the cafe, so near the entrance that is a step ahead of the player).
        Assert.True(OnScreen(Viewport(cam, player.Transform.Position + Vector3.UnitY)));
        var focus = SceneObject.Find("CameraRig")!.Transform.Position;
        // Flattened and normalised so that the offsets below are true floor distances.
        var right = Vector3.Normalize(new Vector3(cam.Transform.Right.X, 0f, cam.Transform.Right.Z));
        Assert.True(OnScreen(Viewport(cam, focus + right * 6f)));
        Assert.True(OnScreen(Viewport(cam, focus - right * 6f)));
        // Without this upper limit a camera zoomed far out would pass all the checks above.
        Assert.False(OnScreen(Viewport(cam, focus + right * 9f)));
        f.AssertNoErrors();
    }

    private static CafeCarry.Content.Kitchen.CookerStationInfo Station => Cafe1.Info.Kitchen.Stations[0];

    [Fact]
    public void TheStationsTopLevelReadsMaxWithItsZoneOff()
    {
        var store = new MemoryProgressStore();
        store.SetInt(SaveKeys.CoinCount, 500);
        // Upgrade progress matters only on a station that is in play, so the save unlocks it
        // first. Both keys carry the prefix of level 0, the cafe that a store without a level
        // number opens.
        store.SetInt(SaveKeys.LevelPrefix(0, Station.Area.Name) + SaveKeys.Unlocked, 1);
        store.SetInt(SaveKeys.LevelPrefix(0, Station.Upgrade.Name) + SaveKeys.CurrIdx, Station.Upgrade.MaxLevel);
        using var f = Boot(store);

        var station = LevelManager.Instance!.LevelRoot!.Transform.FindDeep(Station.Upgrade.Name)!.SceneObject.GetComponent<Upgradable>()!;
        Assert.True(station.SceneObject.activeInHierarchy);
        Assert.Equal(Station.Upgrade.MaxLevel, station.GetUpgradeNum());
        // The saved index counts from 0 and the label from 1, hence the added one.
        Assert.Equal("LV" + (Station.Upgrade.MaxLevel + 1), station.costCanvas!.levelText!.Text);
        Assert.True(station.costCanvas.messageText!.SceneObject.activeInHierarchy);
        Assert.Equal(Upgradable.MaxMessage, station.costCanvas.messageText.Text);
        // With the collider off the zone can no longer be entered, so no coins go into a finished
        // station.
        Assert.False(station.GetComponent<Collider>()!.Enabled);

        // The top cooker runs: the capped level above it never shows.
        Assert.True(station.GetCurrent()!.root!.activeSelf);
        Assert.Equal(Station.Upgrade.MaxLevel, station.GetCurrent()!.root!.GetComponentInChildren<CafeCarry.Game.Kitchen.Cooker>()!.level);
        f.AssertNoErrors();
    }
}

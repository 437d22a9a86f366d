using System.Numerics;
using CafeCarry.Engine;
using CafeCarry.Game.Core;
using CafeCarry.Game.Items;
using CafeCarry.Game.Kitchen;
using static CafeCarry.Game.Tests.KitchenTestWorld;

namespace CafeCarry.Game.Tests;

/// <summary>
/// Frame times at both ends of what the engine passes on: 0 (a stalled or NaN frame) and its clamp of a
/// third of a second. Nothing may drift, stall or turn non-finite because of them.
/// </summary>
public class RobustFrameTimeTests
{
    private const float Clamped = 0.3333f;

    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    [Theory]
    [InlineData(0f, 300)]           // used to add the same shake offset every zero frame: the body crept away
    [InlineData(1f / 60f, 300)]
    [InlineData(Clamped, 60)]
    public void TheTruckBodyJittersAboutItsPlace(float dt, int frames)
    {
        using var f = new GameFixture();
        LevelManager(f);
        var truck = new SceneObject("Truck");
        truck.Transform.Position = new Vector3(0, 0, 20);
        var body = truck.AddChild("Body");
        var t = truck.Add<Truck>(x =>
        {
            x.truckBody = body.Transform;
            x.shakeAmount = 0.05f;
            x.moveSpeed = 0.01f;
        });
        f.Add(truck);
        f.Step();
        for (int i = 0; i < frames; i++)
        {
            f.Step(1, dt);
            Assert.True(Finite(body.Transform.Position));
            Assert.InRange(body.Transform.LocalPosition.Y, -0.15f, 0.15f);
        }
        Assert.True(Finite(t.Transform.Position));
        f.AssertNoErrors();
    }

    [Fact]
    public void AZeroFrameDoesNotMakeAStandingPlayerMove()
    {
        using var f = new GameFixture();
        var p = f.Create("MainPlayer").Add<Player.Player>(x => x.isMainPlayer = true);
        f.Step(3);
        Assert.True(p.Still);
        f.Step(1, 0f); // used to read as moving: 0 < 0 is false, so the next frame's buying paused
        Assert.True(p.Still);
        p.Transform.Position += new Vector3(1, 0, 0);
        f.Step(1, 0f);
        f.Step();
        Assert.False(p.Still); // a move during a zero frame still counts on the next one
        f.AssertNoErrors();
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(Clamped)]
    public void CookingAndPlayTimeStayFinite(float dt)
    {
        using var f = new GameFixture();
        f.Store.SetInt("LVL0Grillraw", 4);
        var manager = LevelManager(f);
        Cooker? cooker = null;
        var station = Station("Grill", new[] { 0 }, fillLevel: (root, _) =>
        {
            var o = root.AddChild("Cooker");
            var start = o.AddChild("Start", new Vector3(0, 1, 2.4f));
            var rawPile = o.AddChild("Raw", new Vector3(-2, 0, 2));
            var cookedPile = o.AddChild("Cooked", new Vector3(-2, 0, -4));
            cooker = o.Add<Cooker>(c =>
            {
                c.level = 5;
                c.startPos = start.Transform;
                c.rawStack = rawPile.Add<Stack>(s => { s.stackBase = rawPile.Transform; s.numHigh = 10; });
                c.cookedStack = cookedPile.Add<Stack>(s => { s.stackBase = cookedPile.Transform; s.numHigh = 10; });
                c.rawItemPrefab = ItemTemplate(ItemType.Raw, "RawT");
                c.cookedItemPrefab = ItemTemplate(ItemType.Cooked, "CookedT");
                c.treadWheels.Add(o.AddChild("Wheel").Transform);
            });
        });
        f.Add(station.SceneObject);
        f.Step(120, dt);
        var c = cooker!;
        Assert.True(float.IsFinite(c.timer) && c.timer >= 0f);
        Assert.True(Finite(c.treadWheels[0].LocalEulerAngles));
        for (int i = 0; i < c.movingItems.Count; i++) Assert.True(Finite(c.movingItems[i].Transform.Position));
        Assert.Equal(4, c.rawStack!.Count + c.movingItems.Count + c.cookedStack!.Count);
        Assert.True(float.IsFinite(manager.PlayTime));
        Assert.True(float.IsFinite(f.Store.GetFloat(SaveKeys.Playtime(0))));
        f.AssertNoErrors();
    }
}

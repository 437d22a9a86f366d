using System.Numerics;
using CafeCarry.Content.Cafes;
using CafeCarry.Content.Characters;
using CafeCarry.Content.Items;
using CafeCarry.Content.Kitchen;
using CafeCarry.Engine;
using CafeCarry.Game.Core;
using CafeCarry.Game.Items;
using CafeCarry.Game.Kitchen;

namespace CafeCarry.Game.Tests;

/// <summary>The first cafe's template as built from its record: shared looks, piles that fit their items, and the truck lane.</summary>
public class FirstCafeContentTests
{
    [Fact]
    public void EqualLooksShareOneMaterialAcrossTheCafe()
    {
        var template = Cafe1.Build();
        var renderers = template.GetComponentsInChildren<MeshRenderer>(true);
        var byLook = renderers.Select(r => r.SharedMaterial!)
            .GroupBy(m => (m.Color, m.Shader, m.MainTexture, m.MainTextureScale));
        foreach (var look in byLook)
            Assert.True(look.Distinct().Count() == 1, $"{look.Distinct().Count()} materials for one look {look.Key}");
        // Four cooker levels once made eleven materials each; now the whole cafe draws with a handful.
        Assert.InRange(renderers.Select(r => r.SharedMaterial).Distinct().Count(), 1, 8);
    }

    [Fact]
    public void EveryPileIsLaidOutForTheItemsItHolds()
    {
        var template = Cafe1.Build();
        var dish = ItemCatalog.Burger;
        var piles = new List<(string, Stack, StackItem)>();
        foreach (var pool in template.GetComponentsInChildren<ItemPool>(true))
            piles.Add((pool.SceneObject.Name, pool.stack!, (pool.itemType == ItemType.Raw ? dish.Raw : dish.Cooked).GetComponent<StackItem>()!));
        foreach (var truck in template.GetComponentsInChildren<Truck>(true))
            piles.Add((truck.SceneObject.Name, truck.rawStack!, truck.rawItemPrefab!.GetComponent<StackItem>()!));
        Assert.Contains(piles, p => p.Item1 == CafeCarry.Content.Dining.DiningBuilder.TablePoolName);

        foreach (var (name, stack, item) in piles)
            Assert.True(MathF.Abs(stack.itemHeight - item.height) < 1e-4f,
                $"{name}: layers of {stack.itemHeight} for {item.SceneObject.Name} items {item.height} high");

        // Each item's height is its model's and a sliver of air: the model never pokes into the item above.
        foreach (var item in new[] { dish.Raw, dish.Cooked })
        {
            var mesh = item.GetComponent<MeshRenderer>()!.Mesh!;
            float top = mesh.Vertices.Max(v => v.Y), bottom = mesh.Vertices.Min(v => v.Y);
            Assert.InRange(bottom, -1e-4f, 1e-4f);
            Assert.InRange(top, item.GetComponent<StackItem>()!.height - ItemCatalog.LayerGap - 0.03f, item.GetComponent<StackItem>()!.height);
        }
    }

    [Fact]
    public void TheTrucksOpenDoorsStayOnTheStreetAndTheCookStandsBesideThePile()
    {
        using var f = new GameFixture();
        var info = Cafe1.Info;
        var template = new SceneObject(info.Name);
        var kitchen = KitchenBuilder.Build(template, info.Kitchen);
        f.Create("LevelManager").Add<LevelManager>(m => m.levelPrefabs.Add(template));
        f.Step();
        var live = LevelManager.Instance!.LevelRoot!.Transform;
        var truck = live.FindDeep(info.Kitchen.Trucks[0].Name)!.SceneObject.GetComponent<Truck>()!;
        Assert.True(f.StepUntil(() => truck.state == Truck.State.Unloading, 1200));
        f.StepSeconds(Truck.DoorTime + 0.2f);

        // The left wall's outer face: nothing of the open doors may reach into it.
        float wallFace = -info.Room.FloorSize.X * 0.5f - info.Room.WallThickness * 0.5f;
        foreach (var door in new[] { truck.leftDoor!, truck.rightDoor! })
        {
            var panel = door.Find("Panel")!;
            for (float y = -TruckShape.DoorHeight * 0.5f; y <= TruckShape.DoorHeight * 0.5f; y += TruckShape.DoorHeight * 0.5f)
            {
                var tip = panel.TransformPoint(new Vector3(TruckShape.DoorWidth, y, 0f));
                Assert.True(tip.X < wallFace, $"{door.SceneObject.Name} reaches x {tip.X}, through the wall at {wallFace}");
            }
        }

        // The pile is solid and the cook at the middle of its pick-up zone stands clear of it.
        var lane = info.Kitchen.Trucks[0];
        var pile = live.FindDeep(lane.PileName)!;
        var block = pile.SceneObject.GetComponent<BoxCollider>()!;
        Assert.False(block.IsTrigger);
        var cook = live.FindDeep(lane.PickUpName)!.Position;
        var local = pile.InverseTransformPoint(new Vector3(cook.X, pile.Position.Y, cook.Z));
        float gapX = MathF.Abs(local.X) - block.Size.X * 0.5f, gapZ = MathF.Abs(local.Z) - block.Size.Z * 0.5f;
        Assert.True(MathF.Max(gapX, gapZ) > PlayerCarrier.ColliderRadius, $"the cook at the pick-up zone stands {MathF.Max(gapX, gapZ)} from the pile's edge");
        f.AssertNoErrors();
    }
}

/*
 * Plays the first cafe's kitchen from purchase to restart: buy the station, carry raw items from
 * the truck, cook, upgrade, then load the same progress again. Start builds the level from the
 * cafe's own content data and returns a World, through which the test finds objects by name and
 * moves the player. Zones react to where the player stands, so each stage is a MoveTo followed by
 * StepUntil with a frame limit. Prices and most names are read from that data, so the test follows
 * changes to them. The store is the only thing handed from the first world to the second.
 */
using System.Numerics;
using CafeCarry.Content.Cafes;
using CafeCarry.Content.Kitchen;
using CafeCarry.Engine;
using CafeCarry.Game.Core;
using CafeCarry.Game.Dining;
using CafeCarry.Game.Items;
using CafeCarry.Game.Kitchen;
using CafeCarry.Game.Upgrades;
using Carrier = CafeCarry.Game.Player.Player;

namespace CafeCarry.Game.Tests;

/// <summary>The first cafe's real kitchen, run headless with a main player teleported from zone to zone.</summary>
public class KitchenScenarioTests
{
    /// <summary>
    /// Holds one running game. Lookups go through Level, the live level root, and run afresh on
    /// each call.
    /// </summary>
    private sealed class World : IDisposable
    {
        public required GameFixture F;
        public required SceneObject Level;
        public required Carrier Player;
        public required Stack Back;

        public SceneObject Find(string name) => Level.Transform.FindDeep(name)!.SceneObject;
        public T Get<T>(string name) where T : Component => Find(name).GetComponent<T>()!;
        public Upgradable Station => Get<Upgradable>(Info.Stations[0].Upgrade.Name);
        /// <summary>
        /// An upgrade switches to another level's root, so a cooker fetched earlier is then the old
        /// one. Read this again after each upgrade.
        /// </summary>
        public Cooker CurrentCooker => Station.GetCurrent()!.root!.GetComponentInChildren<Cooker>()!;
        public Truck Truck => Get<Truck>(Info.Trucks[0].Name);

        /// <summary>
        /// Jumps without walking the distance between. The two frames let the zones notice that the
        /// player has left or arrived before the test goes on.
        /// </summary>
        public void MoveTo(Vector3 position)
        {
            Player.Transform.Position = position;
            F.Step(2);
        }

        public void Dispose() => F.Dispose();
    }

    private static readonly KitchenInfo Info = Cafe1.Info.Kitchen;
    private static string AreaName => Info.Stations[0].Area.Name;

    /// <summary>
    /// The template is never added to the fixture itself; the level manager gets it as a prefab,
    /// and LevelRoot is what the tests must search. Coins and other progress have to be in the
    /// store before this call, because the frames stepped here already start the game.
    /// </summary>
    private static World Start(IProgressStore store)
    {
        var f = new GameFixture(store);
        var template = new SceneObject("Cafe1");
        var level = template.Add<Level>();
        var kitchen = KitchenBuilder.Build(template, Info);
        level.cookerParents.Add(kitchen.Stations[0].Station.SceneObject);
        level.trucks.AddRange(kitchen.Trucks);
        var manager = f.Create("LevelManager").Add<LevelManager>(m => m.levelPrefabs.Add(template));
        f.Create("Coins").Add<CoinCount>();

        // Starts far from the zones, so nothing is bought by accident. The kinematic body without
        // gravity stays exactly where MoveTo puts it, and the sphere is what zone triggers can
        // touch.
        var root = f.Create("MainPlayer", new Vector3(-20, 0, -20));
        root.Add<PhysicsBody>(b => { b.IsKinematic = true; b.UseGravity = false; });
        root.Add<SphereCollider>(c => { c.Radius = 0.4f; c.Center = new Vector3(0, 0.5f, 0); });
        var back = root.AddChild("Back", new Vector3(0, 1, -0.5f));
        var stack = back.Add<Stack>(s => { s.stackBase = back.Transform; s.numHigh = 5; });
        var player = root.Add<Carrier>(p => { p.stack = stack; p.isMainPlayer = true; });
        f.Step(2);
        return new World { F = f, Level = manager.LevelRoot!, Player = player, Back = stack };
    }

    private static Vector3 Spot(World w, string name) => w.Find(name).Transform.Position;

    [Fact]
    public void TheStationIsBoughtFedFromTheTruckCooksBurgersAndComesBackAfterARestart()
    {
        var store = new MemoryProgressStore();
        const int Coins = 50;
        store.SetInt(SaveKeys.CoinCount, Coins);
        var costs = Info.Stations[0].Upgrade.LevelCosts;
        int areaCost = Info.Stations[0].Area.Cost;
        int raw, cooked, pile;
        using (var w = Start(store))
        {
            var f = w.F;
            var station = w.Station;
            Assert.False(station.SceneObject.activeSelf);
            // One cooker per price level is found even though the station is still inactive.
            Assert.Equal(Info.Stations[0].Upgrade.LevelCosts.Count, Level.CurrentLevel!.GetCookers().Count);
            Assert.Same(w.Truck, Level.CurrentLevel.GetTrucks()[0]);
            Assert.False(w.Find(Info.NextZoneName).activeSelf);

            // Buy the station: one coin per payment tick, while standing still.
            w.MoveTo(Spot(w, AreaName));
            Assert.True(f.StepUntil(() => station.SceneObject.activeSelf, 300));
            // Only the area's price has been paid: level 0 comes with the area, so costs[0] is not
            // charged and the label already asks for costs[1].
            Assert.Equal(Coins - areaCost, CoinCount.Instance!.GetCoins());
            Assert.True(w.Find(Info.NextZoneName).activeSelf);
            Assert.Equal("LV1", station.costCanvas!.levelText!.Text);
            Assert.Equal(costs[1].ToString(), station.costCanvas.costText!.Text);
            f.StepSeconds(1.5f);
            Assert.Equal(Coins - areaCost, CoinCount.Instance.GetCoins()); // standing on a point revealed under one's feet buys nothing

            // Fetch raw patties from the truck's pile and drop them on the cooker.
            w.MoveTo(Spot(w, Info.Trucks[0].PickUpName));
            // The limit is generous because the truck has to deliver its load before there is
            // anything to pick up.
            Assert.True(f.StepUntil(() => w.Back.Count == 5, 1500));
            Assert.Equal(Truck.State.Unloading, w.Truck.state);
            w.MoveTo(Spot(w, KitchenBuilder.RawDropName));
            Assert.True(f.StepUntil(() => w.Back.Count == 0, 300));

            // Burgers come off the belt onto the cooked pile.
            var cooker = w.CurrentCooker;
            Assert.Equal(0, cooker.level);
            // Two finished burgers make sure the upgrade below has a cooked count above zero to
            // carry over.
            Assert.True(f.StepUntil(() => cooker.cookedStack!.Count >= 2, 900));
            foreach (var item in cooker.cookedStack!.stackItems)
            {
                Assert.Equal(ItemType.Cooked, item.itemType);
                Assert.Equal(FoodType.Burger, item.GetComponent<FoodLinker>()!.food!.foodType);
            }

            // Step out and in again to upgrade: the level-1 cooker takes over the saved counts.
            w.MoveTo(new Vector3(-20, 0, -20));
            w.MoveTo(Spot(w, AreaName));
            Assert.True(f.StepUntil(() => station.GetUpgradeNum() == 1, 300));
            Assert.Equal(Coins - areaCost - costs[1], CoinCount.Instance.GetCoins());
            // Gives the new cooker time to fill its stacks from the saved counts before they are
            // compared.
            f.Step(2);
            var next = w.CurrentCooker;
            Assert.Equal(1, next.level);
            Assert.Equal(store.GetInt("LVL0CookerUpgradableBurgercooked"), next.cookedStack!.Count);
            f.StepSeconds(3f);

            // The save keys are written out in full, so a renamed key, which would lose players'
            // progress, fails here. No frame runs between these reads and the end of the first
            // world, so they are what the restart must restore.
            raw = store.GetInt("LVL0CookerUpgradableBurgerraw");
            cooked = store.GetInt("LVL0CookerUpgradableBurgercooked");
            pile = store.GetInt("LVL0DeliveryTruckunloaded");
            Assert.Equal(next.rawStack!.Count, raw);
            Assert.True(cooked >= 2 && pile >= 0);
            f.AssertNoErrors();
        }

        // The first world is disposed by now, which matters because CoinCount.Instance and
        // Level.CurrentLevel are static.
        using (var w = Start(store))
        {
            var station = w.Station;
            Assert.True(station.SceneObject.activeSelf);
            Assert.Equal(1, station.GetUpgradeNum());
            Assert.False(w.Find(AreaName).GetComponent<Collider>()!.Enabled);
            Assert.True(w.Find(Info.NextZoneName).activeSelf);
            var cooker = w.CurrentCooker;
            Assert.Equal(1, cooker.level);
            // Start has already run some frames, so a restored raw item may have left the stack
            // and be on its way. Counting both places keeps the sum right.
            Assert.Equal(raw, cooker.rawStack!.Count + cooker.movingItems.Count);
            Assert.Equal(cooked, cooker.cookedStack!.Count);
            Assert.Equal(pile, w.Truck.unloadedRawStack!.Count);
            Assert.Equal(Coins - areaCost - costs[1], CoinCount.Instance!.GetCoins());
            Assert.Equal(costs[2].ToString(), station.costCanvas!.costText!.Text);
            w.F.AssertNoErrors();
        }
    }
}

using System.Numerics;
using CafeCarry.Content;
using CafeCarry.Content.Cafes;
using CafeCarry.Content.Items;
using CafeCarry.Content.Kitchen;
using CafeCarry.Engine;
using CafeCarry.Game.Core;
using CafeCarry.Game.Dining;
using CafeCarry.Game.Hud;
using CafeCarry.Game.Items;
using CafeCarry.Game.Kitchen;
using CafeCarry.Game.Upgrades;
using Carrier = CafeCarry.Game.Player.Player;

namespace CafeCarry.Game.Tests;

/// <summary>
/// The first cafe's real content, headless, from an empty save: patties from the truck into the trash, and
/// a whole service round through the real buy zones, truck, cooker, table pool, guests and coins.
/// </summary>
public class FirstCafeScenarioTests
{
    /// <summary>A thumb held on the joystick: the mover walks the cook along this direction, as a person would.</summary>
    private sealed class HeldStick : IMoveInput
    {
        public Vector2 Direction;
        public float GetHorizontalMovementInput() => Direction.X;
        public float GetVerticalMovementInput() => Direction.Y;
        public bool IsJumpKeyPressed() => false;
    }

    private static GameFixture Boot()
    {
        var f = new GameFixture(newScene: false);
        ContentInfo.Register(f.Runtime);
        f.Runtime.Scenes.Load(ContentInfo.BootSceneName);
        f.Step(5);
        return f;
    }

    private static Transform Find(string name) => LevelManager.Instance!.LevelRoot!.Transform.FindDeep(name)!;

    private static T Get<T>(string name) where T : Component => Find(name).SceneObject.GetComponent<T>()!;

    private static KitchenInfo Kitchen => Cafe1.Info.Kitchen;

    [Fact]
    public void RawPattiesFromTheTruckGoIntoTheTrash()
    {
        using var f = Boot();
        var info = Cafe1.Info;

        Assert.Equal(GameNames.GameplayScene, f.Runtime.ActiveScene!.Name);
        Assert.Equal(0, LevelManager.Instance!.LevelNumber);
        Assert.Equal(info.Name, LevelManager.Instance.LevelRoot!.Name);
        Assert.NotNull(FoodManager.Instance);
        Assert.NotNull(CoinCount.Instance);
        Assert.Equal(new[] { ProgressionStatus.Start }, f.Analytics.Events.Select(e => e.Status));

        var player = SceneObject.Find(GameNames.MainPlayer)!;
        var stack = player.GetComponent<Carrier>()!.stack!;
        var panel = SceneObject.Find("ItemsCount")!.GetComponent<ItemsCount>()!;

        // The truck is the only source of patties: stand at its pile until the back is full.
        player.Transform.Position = Find(Kitchen.Trucks[0].PickUpName).Position;
        Assert.True(f.StepUntil(() => stack.IsFull(), 2400));
        Assert.All(stack.stackItems, i => Assert.Equal(ItemType.Raw, i.itemType));
        Assert.Equal(stack.Count.ToString(), panel.rawCount!.countText!.Text);
        Assert.True(SceneObject.Find("MaxIndicator") != null);

        // Everything goes into the trash, from the top.
        var carried = stack.stackItems.ToList();
        player.Transform.Position = info.TrashCans[0] + new Vector3(-1.4f, 0, 0);
        Assert.True(f.StepUntil(() => stack.Count == 0, 120));
        f.Step(30);
        Assert.All(carried, i => Assert.False(i));
        Assert.False(panel.rawCount.SceneObject.activeSelf);
        f.AssertNoErrors();
    }

    [Fact]
    public void AWholeServiceRoundFromTheStartingCoinsToTheTablesNextGuests()
    {
        using var f = Boot();
        var info = Cafe1.Info;
        var player = SceneObject.Find(GameNames.MainPlayer)!;
        var back = player.GetComponent<Carrier>()!.stack!;
        var stick = new HeldStick();
        player.GetComponent<CharacterMover>()!.OverrideInput = stick;
        var balance = CoinCount.Instance!;
        Assert.Equal(0, balance.GetCoins());

        // A fresh cafe shows its starting coins; one touch takes the whole pile.
        var pile = Find(info.StartCoins!.Name).SceneObject;
        Assert.True(pile.activeSelf);
        player.Transform.Position = pile.Transform.Position + new Vector3(0.8f, 0, 0);
        Assert.True(f.StepUntil(() => balance.GetCoins() == info.StartCoins.Count, 300));
        Assert.True(balance.GetCoins() > 15);

        // Buy the station, then the first table with what is left.
        var stationInfo = Kitchen.Stations[0];
        var station = Get<Upgradable>(stationInfo.Upgrade.Name);
        player.Transform.Position = Find(stationInfo.Area.Name).Position;
        Assert.True(f.StepUntil(() => station.SceneObject.activeSelf, 600));
        var tableInfo = info.Dining!.Tables[0];
        var table = Level.CurrentLevel!.GetTables()[0];
        Assert.False(table.SceneObject.activeSelf);
        player.Transform.Position = Find(tableInfo.Area.Name).Position;
        Assert.True(f.StepUntil(() => table.SceneObject.activeSelf, 600));
        int afterBuying = info.StartCoins.Count - stationInfo.Area.Cost - tableInfo.Area.Cost;
        Assert.Equal(afterBuying, balance.GetCoins());
        Assert.True(Level.CurrentLevel.GetTables()[1].SceneObject.activeInHierarchy == false);
        Assert.True(Find(info.Dining.Tables[1].Area.Name).SceneObject.activeSelf, "the next table's area is revealed");
        var seatSide = table.Transform.Position + new Vector3(0, 0, -1.7f);
        player.Transform.Position = new Vector3(seatSide.X, 0, seatSide.Z);

        // Guests come in through the door, walk round to their seats and order: two guests, one burger each.
        Assert.True(f.StepUntil(() => table.customers.Count > 0, 60));
        var guests = table.customers.ToList();
        Assert.Equal(info.Tuning.FirstTableNumCustomer, guests.Count);
        Assert.True(f.StepUntil(() => guests.All(g => g.state == Customer.State.AtTable), 900),
            string.Join("; ", guests.Select(g => $"{g.state} at {g.Transform.Position}")));
        Assert.True(table.hasOrdered);
        int ordered = table.numFoodOrdered;
        Assert.Equal(guests.Count * info.Tuning.FirstTableNumOrder, ordered);
        Assert.True(table.uiRoot!.activeSelf);
        var row = table.orderUIRows[0];
        Assert.True(row.activeSelf);
        Assert.Equal(ordered.ToString(), row.GetComponentInChildren<TextLabel>()!.Text);
        Assert.True(row.GetComponentInChildren<RawImage>()!.Texture != null, "the order row shows the burger's live icon");

        // Patties from the truck onto the cooker, burgers off its cooked pile.
        player.Transform.Position = Find(Kitchen.Trucks[0].PickUpName).Position;
        Assert.True(f.StepUntil(() => back.Count >= 3, 2400));
        var cooker = station.GetCurrent()!.root!.GetComponentInChildren<Cooker>()!;
        player.Transform.Position = cooker.Transform.Find(KitchenBuilder.RawDropName)!.Position;
        Assert.True(f.StepUntil(() => back.Count == 0, 300));
        player.Transform.Position = cooker.Transform.Find(KitchenBuilder.CookedPickUpName)!.Position;
        Assert.True(f.StepUntil(() => back.Count >= ordered, 2400));
        // A patty picked up on the way stays on the back: the table takes only what it ordered.
        back.AddCopies(ItemCatalog.Burger.Raw, player.Transform.Position, 1);

        // Deliver: the table pool takes the burgers, the bubble counts down and goes, the guests eat.
        player.Transform.Position = new Vector3(seatSide.X, 0, seatSide.Z);
        Assert.True(f.StepUntil(() => table.HaveAllOrdersBeenFilled(), 300));
        Assert.Equal(1, back.Count);
        Assert.Equal(ItemType.Raw, back.stackItems[0].itemType);
        Assert.False(table.uiRoot.activeSelf);
        Assert.True(f.StepUntil(() => guests.Any(g => g.state == Customer.State.Eating), 60));

        // They finish, the table pays a column of coins and the guests leave.
        Assert.True(f.StepUntil(() => table.hasPayed, 600));
        int paid = table.coinsSpawned;
        Assert.InRange(paid, (int)(Table.MinPayPerItem * ordered), (int)(Table.MaxPayPerItem * ordered));
        Assert.All(guests, g => Assert.Equal(Customer.State.Leaving, g.state));
        f.StepSeconds(1f);

        // Walk into the coins from a step away, with the stick held towards the table.
        player.Transform.Position = new Vector3(seatSide.X, 0, seatSide.Z - 1.5f);
        f.Step(2);
        Assert.Equal(afterBuying, balance.GetCoins());
        stick.Direction = new Vector2(0f, 1f);
        Assert.True(f.StepUntil(() => balance.GetCoins() == afterBuying + paid * ItemCatalog.CoinValue, 300),
            $"balance {balance.GetCoins()}, expected {afterBuying + paid}");
        stick.Direction = Vector2.Zero;

        // The last coin reopened the table: the next guests from the queue are on their way to it.
        Assert.True(f.StepUntil(() => table.customers.Count > 0 && !table.customers.Intersect(guests).Any(), 120));
        f.StepSeconds(Customer.RemoveAfter);
        Assert.All(guests, g => Assert.False(g));
        f.AssertNoErrors();
    }
}

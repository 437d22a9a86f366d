/*
 * Covers how a stack places, accepts, finds and removes items. A slot comes from the grid shape
 * or, in a single stack, from the heights of the items below. Adding an item, or taking one from
 * the middle, re-lays the stack: items glide to their slots for a tenth of a second with colliders
 * off. Tests therefore step ten frames, about 0.17 s, before reading a settled position, and fewer
 * when they look at the glide itself.
 */
using System.Numerics;
using CafeCarry.Engine;
using CafeCarry.Game.Core;
using CafeCarry.Game.Items;
using static CafeCarry.Game.Tests.TestItems;

namespace CafeCarry.Game.Tests;

public class StackTests
{
    /// <summary>
    /// Slots are 0.65 apart and fill by column, then row, then layer. For 2 by 2 and n = 4, one
    /// layer of four is full, so the item is at column 0, row 0, layer 1: x = -0.325, y = 0.65, z =
    /// 0.325. For 3 by 1 and n = 4, it is in the middle row of layer 1, so z = 0.
    /// </summary>
    [Theory]
    [InlineData(2, 2, 0, -0.325f, 0f, 0.325f)]
    [InlineData(2, 2, 1, 0.325f, 0f, 0.325f)]
    [InlineData(2, 2, 2, -0.325f, 0f, -0.325f)]
    [InlineData(2, 2, 3, 0.325f, 0f, -0.325f)]
    [InlineData(2, 2, 4, -0.325f, 0.65f, 0.325f)]
    [InlineData(1, 1, 7, 0f, 4.55f, 0f)]          // layers go on past numHigh
    [InlineData(3, 1, 4, 0f, 0.65f, 0f)]          // rows run along -Z from the back
    [InlineData(1, 3, 2, 0.65f, 0f, 0f)]          // columns along +X, centred
    public void GridSlots(int rows, int cols, int n, float x, float y, float z)
    {
        using var f = new GameFixture();
        var s = Stack(f, rows, cols);
        var p = s.GetPos(n);
        Assert.Equal(x, p.X, 4);
        Assert.Equal(y, p.Y, 4);
        Assert.Equal(z, p.Z, 4);
    }

    [Fact]
    public void SingleStackPilesByEachItemsHeight()
    {
        using var f = new GameFixture();
        var o = f.Create("Single");
        var s = o.Add<SingleStack>(st => st.stackBase = o.Transform);
        var a = Item(f, ItemType.Cooked);
        var b = Item(f, ItemType.Cooked);
        // Different heights show that the sum is used, not a fixed step: slot 1 is at 0.3 and slot
        // 2 at 0.3 + 0.5 = 0.8.
        a.height = 0.3f;
        b.height = 0.5f;
        Fill(s, a, b, Item(f, ItemType.Cooked));
        Assert.Equal(Vector3.Zero, s.GetPos(0));
        Assert.Equal(0.3f, s.GetPos(1).Y, 5);
        Assert.Equal(0.8f, s.GetPos(2).Y, 5);
        f.Step(10);
        Assert.Equal(0.8f, s.stackItems[2].Transform.LocalPosition.Y, 4);
        f.AssertNoErrors();
    }

    [Fact]
    public void CapacityComesFromTheGridAndUpgradesMayRaiseIt()
    {
        using var f = new GameFixture();
        var s = Stack(f, 1, 1, 5);
        // Capacity starts as rows * columns * layers, here 1 * 1 * 5.
        Assert.Equal(5, s.maxNumItems);
        for (int i = 0; i < 5; i++) Assert.True(s.AddItem(Item(f, ItemType.Raw)));
        var extra = Item(f, ItemType.Raw);
        // Remembered to show that a refused item is left untouched: not parented, not moved, still
        // the caller's.
        var before = extra.Transform.Position;
        Assert.True(s.IsFull());
        Assert.False(s.AddItem(extra));
        Assert.Equal(5, s.Count);
        Assert.Null(extra.Transform.Parent);
        Assert.Equal(before, extra.Transform.Position);

        s.maxNumItems = 8;
        for (int i = 0; i < 3; i++) Assert.True(s.AddItem(Item(f, ItemType.Raw)));
        Assert.True(s.IsFull());
        f.Step(10);
        // The eighth item lies above the original five layers, at 7 * 0.65 = 4.55, because raising
        // the capacity does not change the grid.
        Assert.Equal(7 * 0.65f, s.stackItems[7].Transform.LocalPosition.Y, 4);

        s.maxNumItems = 2; // lowering keeps what is there
        Assert.Equal(8, s.Count);
        f.AssertNoErrors();
    }

    /// <summary>
    /// Each row gives the contents from bottom to top, the removal as name:type, and the index of
    /// the item expected out, with -1 for none. In the first row Raw sits at 0 and 2, and the top
    /// one, 2, must go.
    /// </summary>
    public static TheoryData<ItemType[], string, int> Removals => new()
    {
        { new[] { ItemType.Raw, ItemType.Cooked, ItemType.Raw, ItemType.Cooked }, "TopOfType:Raw", 2 },
        { new[] { ItemType.Raw, ItemType.Cooked, ItemType.Cooked }, "BottomOfType:Cooked", 1 },
        { new[] { ItemType.Raw, ItemType.Cooked, ItemType.Cooked }, "TopOfType:Cooked", 2 },
        { new[] { ItemType.Cooked, ItemType.Cooked }, "TopOfType:Raw", -1 },
        { new[] { ItemType.Raw, ItemType.Coin }, "Top", 1 },
        { Array.Empty<ItemType>(), "Top", -1 },
    };

    [Theory]
    [MemberData(nameof(Removals))]
    public void RemovalOrders(ItemType[] contents, string op, int removedIndex)
    {
        using var f = new GameFixture();
        var s = Stack(f, high: 10);
        var items = contents.Select(t => Item(f, t)).ToArray();
        Fill(s, items);
        var parts = op.Split(':');
        // "Top" has no type part, so it falls to the default arm and parts[1] is not read.
        var removed = parts[0] switch
        {
            "TopOfType" => s.RemoveItemOfType(Enum.Parse<ItemType>(parts[1])),
            "BottomOfType" => s.RemoveBottomItemOfType(Enum.Parse<ItemType>(parts[1])),
            _ => s.RemoveTopItem(),
        };
        // When nothing matches, the call returns null and the stack keeps its contents.
        if (removedIndex < 0)
        {
            Assert.Null(removed);
            Assert.Equal(contents.Length, s.Count);
            return;
        }
        Assert.Same(items[removedIndex], removed);
        Assert.Equal(contents.Length - 1, s.Count);
        Assert.DoesNotContain(removed, s.stackItems);
        Assert.Same(s.Transform, removed!.Transform.Parent); // the caller takes it over
        f.AssertNoErrors();
    }

    [Fact]
    public void ItemsAboveARemovedOneGlideDownButRemoveTopMovesNoOther()
    {
        using var f = new GameFixture();
        var s = Stack(f);
        var items = new[] { Item(f, ItemType.Raw), Item(f, ItemType.Cooked), Item(f, ItemType.Raw), Item(f, ItemType.Cooked) };
        Fill(s, items);
        f.Step(10);
        // Takes the upper Raw at index 2, so the item above drops from slot 3 to slot 2, at 2 *
        // 0.65 = 1.3.
        s.RemoveItemOfType(ItemType.Raw);
        f.Step(10);
        Assert.Equal(2 * 0.65f, items[3].Transform.LocalPosition.Y, 4);

        var top = s.RemoveTopItem();
        Assert.Same(items[3], top);
        Assert.True(items[1].collider!.Enabled); // not re-laid: colliders stay on
        f.AssertNoErrors();
    }

    [Fact]
    public void LookupsByTypeAndFood()
    {
        using var f = new GameFixture();
        var s = Stack(f);
        var a = Item(f, ItemType.Cooked, FoodType.Burger);
        var raw = Item(f, ItemType.Raw, FoodType.Fries);
        var b = Item(f, ItemType.Cooked, FoodType.Burger);
        Fill(s, a, raw, b);

        // The list runs from the top down, so the later item b comes first.
        Assert.Equal(new[] { b, a }, s.GetAllOfType(ItemType.Cooked));
        Assert.True(s.HasItemOfType(ItemType.Raw));
        Assert.False(s.HasItemOfType(ItemType.Coin));
        Assert.Same(raw, s.PeekItemOfFoodType(FoodType.Fries)); // the item type is not looked at
        Assert.Same(b, s.PeekItemOfFoodType(FoodType.Burger));
        Assert.Null(s.PeekItemOfFoodType(FoodType.Pizza));
        // Peeking left b in place; this call takes it out, leaving a and raw.
        Assert.Same(b, s.RemoveItemOfFoodType(FoodType.Burger));
        Assert.Equal(2, s.Count);
        s.RemoveItem(a);
        s.RemoveItem(a); // absent: harmless
        Assert.Equal(new[] { raw }, s.stackItems);
        f.AssertNoErrors();
    }

    /// <summary>
    /// One new item switches off the collider of an item already at rest too, since the whole stack
    /// is re-laid. The glide lasts 0.1 s, so five frames end inside it and two more end past it.
    /// </summary>
    [Fact]
    public void EveryColliderIsOffWhileTheStackGlidesAndOnAgainAfterATenth()
    {
        using var f = new GameFixture();
        var s = Stack(f, position: new Vector3(0, 1, 0));
        var first = Item(f, ItemType.Raw);
        Fill(s, first);
        f.Step(10);
        Assert.True(first.collider!.Enabled);

        var second = Item(f, ItemType.Raw);
        second.Transform.LocalEulerAngles = new Vector3(0, 45, 0);
        Fill(s, second);
        Assert.False(first.collider.Enabled);
        Assert.False(second.collider!.Enabled);
        // The item's own rotation is dropped at once, not during the glide.
        Assert.Equal(Vector3.Zero, second.Transform.LocalEulerAngles);
        f.Step(5); // 0.083 s
        Assert.False(second.collider.Enabled);
        f.Step(2); // 0.117 s
        Assert.True(first.collider.Enabled);
        Assert.True(second.collider.Enabled);
        // World height: the stack's base at 1 plus one layer of 0.65.
        Assert.Equal(1.65f, second.Transform.Position.Y, 4);
        f.AssertNoErrors();
    }

    [Fact]
    public void TheLabelShowsCountSlashCapacity()
    {
        using var f = new GameFixture();
        var s = Stack(f);
        var label = f.Create("Label").Add<TextLabel>();
        label.SceneObject.Add<StackCount>(c => { c.countText = label; c.stack = s; });
        Fill(s, Item(f, ItemType.Raw), Item(f, ItemType.Raw), Item(f, ItemType.Raw));
        f.Step();
        Assert.Equal("3/5", label.Text);
        // The label picks up a changed capacity on the next frame, with no item added or removed.
        s.maxNumItems = 8;
        f.Step();
        Assert.Equal("3/8", label.Text);
        f.AssertNoErrors();
    }
}

/*
 * Creates items, foods, stacks and pools directly in a fixture's scene, with defaults for whatever
 * a test does not care about. Fields are set in the callback given to Add, and Pool uses Stack to
 * make the storage it feeds.
 */
using System.Numerics;
using CafeCarry.Engine;
using CafeCarry.Game.Core;
using CafeCarry.Game.Items;

namespace CafeCarry.Game.Tests;

/// <summary>Small builders of items, stacks and pools for the item and carrier tests.</summary>
public static class TestItems
{
    /// <summary>
    /// Without a name the object is called after its type, such as "RawItem". The collider can be
    /// left out, and a FoodLinker is added only when a link is given.
    /// </summary>
    public static StackItem Item(GameFixture f, ItemType type, FoodType food = FoodType.Burger, string? name = null,
        Food? link = null, bool collider = true)
    {
        var o = f.Create(name ?? type + "Item", new Vector3(10, 0, 10));
        if (collider) o.Add<BoxCollider>(c => c.Size = new Vector3(0.5f, 0.5f, 0.5f));
        if (link != null) o.Add<FoodLinker>(l => l.food = link);
        return o.Add<StackItem>(s => { s.itemType = type; s.foodType = food; });
    }

    public static Food Food(GameFixture f, FoodType type) =>
        f.Create(type + "Food").Add<Food>(d => d.foodType = type);

    public static Stack Stack(GameFixture f, int rows = 1, int cols = 1, int high = 5, Vector3 position = default, string name = "Stack")
    {
        var o = f.Create(name, position);
        return o.Add<Stack>(s =>
        {
            s.stackBase = o.Transform;
            s.numRows = rows;
            s.numCols = cols;
            s.numHigh = high;
        });
    }

    /// <summary>
    /// Fails the test at the first item the stack refuses, so no test goes on with fewer items than
    /// it asked for.
    /// </summary>
    public static void Fill(Stack stack, params StackItem[] items)
    {
        foreach (var i in items) Assert.True(stack.AddItem(i));
    }

    /// <summary>A station: a trigger box with a pool in front of its own stack.</summary>
    public static T Pool<T>(GameFixture f, PoolType poolType, ItemType itemType, Vector3 position, int capacity = 5, string name = "Pool")
        where T : ItemPool, new()
    {
        // The stack is a single column, so its height equals the capacity. Standing 3 units along
        // Z, it is clear of the trigger box, which reaches only 1 unit from its centre.
        var stack = Stack(f, high: capacity, position: position + new Vector3(0, 0, 3), name: name + "Stack");
        var o = f.Create(name, position);
        o.Add<BoxCollider>(c => { c.IsTrigger = true; c.Size = new Vector3(2, 2, 2); });
        return o.Add<T>(p => { p.poolType = poolType; p.itemType = itemType; p.stack = stack; });
    }
}

using CafeCarry.Game.Core;
using CafeCarry.Game.Dining;

namespace CafeCarry.Game.Items;

/// <summary>
/// A table's sink: accepts only cooked food the table still wants. <see cref="orders"/> is the table's own
/// order map (shared, not copied), so counting an item down here is seen by the table.
/// </summary>
public class TablePool : ItemPool
{
    public Table? table;
    public Dictionary<Food, int> orders = new();

    /// <summary>Takes the table's order map itself.</summary>
    public void Setup(Dictionary<Food, int> orders) => this.orders = orders;

    /// <summary>Whether some wanted food of the item's kind is still owed; the stack's room is the carrier's test.</summary>
    public override bool CanAddItem(StackItem item)
    {
        foreach (var kv in orders)
            if (kv.Key && kv.Key.foodType == item.foodType && kv.Value >= 1) return true;
        return false;
    }

    public override bool AddItem(StackItem item)
    {
        var food = item.GetComponent<FoodLinker>()?.food;
        if (!food || !orders.TryGetValue(food!, out int left) || left <= 0) return false;
        if (!stack!.AddItem(item)) return false;
        orders[food!] = left - 1;
        if (table) table!.UpdateUI();
        return true;
    }
}

using CafeCarry.Engine;

namespace CafeCarry.Game.Items;

/// <summary>
/// A station's stack as carriers see it, on the station's trigger object: a source hands out items of
/// <see cref="itemType"/>, a sink takes them in.
/// </summary>
public class ItemPool : Component
{
    public PoolType poolType;
    public ItemType itemType;
    public Stack? stack;

    public int Count => stack!.Count;
    public int MaxCount => stack!.maxNumItems;

    /// <summary>False when the stack is full.</summary>
    public virtual bool AddItem(StackItem item) => stack!.AddItem(item);

    /// <summary>The topmost item of the pool's type, removed from the stack; null if there is none.</summary>
    public virtual StackItem? TakeItem() => stack!.RemoveItemOfType(itemType);

    /// <summary>Room left in the stack; the item itself is not looked at.</summary>
    public virtual bool CanAddItem(StackItem item) => stack!.Count < stack.maxNumItems;
}

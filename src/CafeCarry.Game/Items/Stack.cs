using System.Numerics;
using CafeCarry.Engine;
using CafeCarry.Game.Core;

namespace CafeCarry.Game.Items;

/// <summary>
/// An ordered pile of items laid out on a grid of rows x columns x layers above <see cref="stackBase"/>;
/// index 0 is the bottom. Every change re-lays every item: each glides to its slot in
/// <see cref="moveTime"/> with its collider off meanwhile. Removing never detaches an item: the caller
/// takes it over.
/// </summary>
public class Stack : Component, IItemHolder
{
    public Transform? stackBase;
    /// <summary>Capacity; replaced on creation by rows x columns x layers, later by upgrades.</summary>
    public int maxNumItems = 5;
    public int numRows = 1;
    public int numCols = 1;
    /// <summary>Only sizes the initial capacity; more items simply stack higher.</summary>
    public int numHigh = 5;
    public float itemHeight = 0.65f;
    public float itemSize = 0.65f;
    public List<StackItem> stackItems = new();

    /// <summary>Glide time of an item to its slot, and how long its collider stays off.</summary>
    public static float moveTime { get => glideTime.Value; set => glideTime.Value = value; }
    private static readonly WorldLocal<float> glideTime = new(static () => 0.1f);

    public int Count => stackItems.Count;

    protected override void OnCreate()
    {
        maxNumItems = numRows * numCols * numHigh;
        // Room for a full pile up front: the first fill would otherwise grow both lists in play.
        stackItems.EnsureCapacity(maxNumItems);
        var slots = stackBase ?? Transform;
        slots.EnsureChildCapacity(slots.ChildCount + maxNumItems);
    }

    protected override void OnStart()
    {
        UpdateStackVisuals();
    }

    public void SetHeight(float h) => itemHeight = h;

    /// <summary>Local position of slot <paramref name="n"/> in the base's space: columns along +X, rows along -Z from the back.</summary>
    public virtual Vector3 GetPos(int n)
    {
        int c = n % numCols;
        int r = n / numCols % numRows;
        int l = n / (numRows * numCols);
        float x = itemSize * ((1 - numCols) * 0.5f) + itemSize * c;
        float y = itemHeight * l;
        float z = itemSize * ((numRows - 1) * 0.5f) - itemSize * r;
        return new Vector3(x, y, z);
    }

    public bool AddItem(StackItem item)
    {
        if (Count >= maxNumItems) return false;
        stackItems.Add(item);
        item.HeldBy(this);
        item.Transform.SetParent(stackBase ?? Transform, true);
        item.Transform.LocalEulerAngles = Vector3.Zero;
        UpdateStackVisuals();
        return true;
    }

    public bool IsFull() => Count >= maxNumItems;

    /// <summary>
    /// Adds up to <paramref name="count"/> fresh copies of <paramref name="template"/> spawned at
    /// <paramref name="at"/>, stopping at the first one refused (the stack is full, or the template carries no
    /// item): a restored count far beyond the capacity then costs one spare copy, not one per unit.
    /// </summary>
    /// <returns>How many copies were added.</returns>
    public int AddCopies(SceneObject template, Vector3 at, int count)
    {
        int added = 0;
        while (added < count)
        {
            var copy = SceneObject.Spawn(template, at, Quaternion.Identity);
            var item = copy.GetComponent<StackItem>();
            if (!item || !AddItem(item!))
            {
                EngineObject.Destroy(copy);
                break;
            }
            added++;
        }
        return added;
    }

    public bool HasItemOfType(ItemType itemType)
    {
        for (int i = 0; i < stackItems.Count; i++)
            if (stackItems[i].itemType == itemType) return true;
        return false;
    }

    /// <summary>Removes the topmost item of that type.</summary>
    public StackItem? RemoveItemOfType(ItemType itemType)
    {
        for (int i = stackItems.Count - 1; i >= 0; i--)
            if (stackItems[i].itemType == itemType) return TakeAt(i);
        return null;
    }

    /// <summary>Removes the lowest item of that type.</summary>
    public StackItem? RemoveBottomItemOfType(ItemType itemType)
    {
        for (int i = 0; i < stackItems.Count; i++)
            if (stackItems[i].itemType == itemType) return TakeAt(i);
        return null;
    }

    /// <summary>Removes item <paramref name="index"/> and re-lays the rest.</summary>
    private StackItem TakeAt(int index)
    {
        var item = stackItems[index];
        stackItems.RemoveAt(index);
        item.ReleasedBy(this);
        UpdateStackVisuals();
        return item;
    }

    /// <summary>Removes the top item without re-laying: no other item changes slot.</summary>
    public StackItem? RemoveTopItem()
    {
        if (stackItems.Count == 0) return null;
        var item = stackItems[^1];
        stackItems.RemoveAt(stackItems.Count - 1);
        item.ReleasedBy(this);
        return item;
    }

    /// <summary>The topmost item of that food kind, whatever its item type; left in place.</summary>
    public StackItem? PeekItemOfFoodType(FoodType foodType)
    {
        for (int i = stackItems.Count - 1; i >= 0; i--)
            if (stackItems[i].foodType == foodType) return stackItems[i];
        return null;
    }

    public StackItem? RemoveItemOfFoodType(FoodType foodType)
    {
        for (int i = stackItems.Count - 1; i >= 0; i--)
            if (stackItems[i].foodType == foodType) return TakeAt(i);
        return null;
    }

    /// <summary>Every item of that type, top first, in a new list.</summary>
    public List<StackItem> GetAllOfType(ItemType itemType)
    {
        var result = new List<StackItem>();
        GetAllOfType(itemType, result);
        return result;
    }

    /// <summary>As <see cref="GetAllOfType(ItemType)"/>, into a caller's list (cleared first) so hot paths allocate nothing.</summary>
    public void GetAllOfType(ItemType itemType, List<StackItem> results)
    {
        results.Clear();
        for (int i = stackItems.Count - 1; i >= 0; i--)
            if (stackItems[i].itemType == itemType) results.Add(stackItems[i]);
    }

    public void RemoveItem(StackItem item)
    {
        if (stackItems.Remove(item)) item.ReleasedBy(this);
        UpdateStackVisuals();
    }

    /// <summary>An item destroyed while on the stack leaves it at once: a later spawn may bring the same object back elsewhere.</summary>
    void IItemHolder.ItemGone(StackItem item)
    {
        // Going down with the stack itself: nothing left to re-lay.
        if (stackItems.Remove(item) && this) UpdateStackVisuals();
    }

    private void UpdateStackVisuals()
    {
        for (int i = 0; i < stackItems.Count; i++)
        {
            var item = stackItems[i];
            if (!item) continue;
            item.glide.Kill();
            item.glide = Tweens.MoveLocal(item.Transform, GetPos(i), moveTime).Handle;
            item.DisableCollider();
            item.DelayedEnableCollider(moveTime);
        }
    }
}

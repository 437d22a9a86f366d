using CafeCarry.Engine;
using CafeCarry.Game.Core;

namespace CafeCarry.Game.Items;

/// <summary>An item that stacks carry: a raw ingredient, a cooked food or a coin.</summary>
public sealed class StackItem : Component
{
    public ItemType itemType;
    /// <summary>The food kind of a cooked item; must match its <see cref="FoodLinker"/>.</summary>
    public FoodType foodType;
    /// <summary>The item's own collider, taken on creation; may be absent.</summary>
    public Collider? collider;
    /// <summary>Height in world units; a single-column stack piles items by it.</summary>
    public float height = 0.65f;

    /// <summary>The glide to the item's current slot, replaced by the next re-lay of whichever stack holds it.</summary>
    internal TweenHandle glide;

    /// <summary>Who holds the item now; told when it is destroyed.</summary>
    internal IItemHolder? holder;

    public IItemHolder? Holder => holder;

    protected override void OnCloned()
    {
        glide = default;
        holder = null;
    }

    protected override void OnDestroyed()
    {
        var h = holder;
        holder = null;
        h?.ItemGone(this);
    }

    /// <summary>Hands the item over; the previous holder is no longer told about it.</summary>
    internal void HeldBy(IItemHolder? newHolder) => holder = newHolder;

    /// <summary>Lets go if <paramref name="h"/> is the one holding it.</summary>
    internal void ReleasedBy(IItemHolder h)
    {
        if (ReferenceEquals(holder, h)) holder = null;
    }

    protected override void OnCreate()
    {
        collider = GetComponent<Collider>();
    }

    public void DisableCollider()
    {
        if (collider) collider!.Enabled = false;
    }

    public void EnableCollider()
    {
        if (collider) collider!.Enabled = true;
    }

    /// <summary>Each call schedules its own delayed enable; an item without a collider has nothing to enable and schedules none.</summary>
    public void DelayedEnableCollider(float delay)
    {
        if (collider is null && GetComponent<Collider>() is null) return;
        Invoke(nameof(EnableCollider), delay);
    }
}

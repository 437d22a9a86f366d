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

    protected override void OnCloned()
    {
        glide = default;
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

    /// <summary>Each call schedules its own delayed enable.</summary>
    public void DelayedEnableCollider(float delay)
    {
        Invoke(nameof(EnableCollider), delay);
    }
}

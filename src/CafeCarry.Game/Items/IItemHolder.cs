namespace CafeCarry.Game.Items;

/// <summary>
/// Whatever holds a stack item between frames (a stack, a cooker's belt, a guest eating it). Items are
/// pooled: a destroyed item comes back as a new one on a later spawn, so its holder must let go of it the
/// moment it is destroyed rather than find it gone later.
/// </summary>
public interface IItemHolder
{
    /// <summary>The item is being destroyed: forget it.</summary>
    void ItemGone(StackItem item);
}

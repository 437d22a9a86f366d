using CafeCarry.Engine;

namespace CafeCarry.Game.Dining;

/// <summary>
/// A cafe table. For now it only marks the table object (its activity tells whether it is open for
/// business) and lets its pool ask for a refresh of the order display, which has nothing to show yet.
/// </summary>
public class Table : Component
{
    /// <summary>Refreshes the order display after a delivery.</summary>
    public virtual void UpdateUI()
    {
    }
}

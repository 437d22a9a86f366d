namespace CafeCarry.Game.Upgrades;

/// <summary>
/// A buy zone the main player pays into, one coin at a time. The carrier asks <see cref="CanTrigger"/>
/// once on entry and calls <see cref="EnterArea"/> only if it is true; then any number of
/// <see cref="AddCoins"/> (the coin has already left the balance); <see cref="LeaveArea"/> on every exit.
/// </summary>
public interface ICoinCollector
{
    /// <summary>Lowers the amount owed and persists it; true when this payment completed the purchase.</summary>
    bool AddCoins(int amt);

    /// <summary>Highlights the zone's price label.</summary>
    void EnterArea();

    /// <summary>Dims the zone's price label again.</summary>
    void LeaveArea();

    /// <summary>Whether a player entering now starts buying.</summary>
    bool CanTrigger();
}

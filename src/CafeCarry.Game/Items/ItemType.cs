namespace CafeCarry.Game.Items;

/// <summary>What kind of thing a stack item is.</summary>
public enum ItemType
{
    Raw = 0,
    Cooked = 1,
    Coin = 2,
}

using CafeCarry.Engine;

namespace CafeCarry.Game.Dining;

/// <summary>
/// The coins of one payment: touching any of them collects them all. The group's object removes itself
/// once every coin it held is gone, so a long session does not pile up empty groups.
/// </summary>
public sealed class CoinGroup : Component
{
    public List<Coin> coins = new();
    private bool collected;
    private int remaining;

    internal bool Collected => collected;

    /// <summary>Room for a large payment's coins, made with the group rather than as its first coins land.</summary>
    protected override void OnPrepare(Runtime runtime) => coins.EnsureCapacity(MostCoins);

    private const int MostCoins = 64;

    public void AddCoin(Coin c)
    {
        coins.Add(c);
        remaining++;
    }

    public void CollectAll()
    {
        if (collected) return;
        collected = true;
        for (int i = 0; i < coins.Count; i++)
            if (coins[i]) coins[i].Collect();
    }

    /// <summary>One of the group's coins has arrived or been destroyed; coins are pooled, so the group lets go of it.</summary>
    internal void CoinGone(Coin coin)
    {
        for (int i = coins.Count - 1; i >= 0; i--)
            if (ReferenceEquals(coins[i], coin)) { coins.RemoveAt(i); break; }
        if (--remaining <= 0 && SceneObject.IsLive) Destroy(SceneObject);
    }
}

/*
 * Exercises the coin balance together with its three outlets: the progress store, the text label
 * and the label's pulse. Make wires them on one object and runs a step, and each test then changes
 * the balance and checks which outlets followed.
 */
using CafeCarry.Engine;
using CafeCarry.Game.Dining;
using CafeCarry.Game.Hud;

namespace CafeCarry.Game.Tests;

public class CoinCountTests
{
    /// <summary>
    /// A negative saved value writes no key at all, which gives a fresh store. The caller owns the
    /// returned fixture and must dispose it.
    /// </summary>
    private static (GameFixture f, CoinCount coins, TextLabel label, Pulse pulse) Make(int saved = -1)
    {
        var store = new MemoryProgressStore();
        if (saved >= 0) store.SetInt("CoinCount", saved);
        var f = new GameFixture(store);
        var obj = f.Create("CoinText");
        var label = obj.Add<TextLabel>();
        // Over 4 frames the curve takes the scale from 1 to 2, so the first and last steps can be
        // told apart.
        var pulse = obj.Add<Pulse>(p => { p.frames = 4; p.pulseCurve = t => 1f + t; });
        var coins = obj.Add<CoinCount>(c => c.coinCountText = label);
        f.Step();
        return (f, coins, label, pulse);
    }

    [Fact]
    public void LoadsAndShowsTheSavedBalanceBeforeItsFirstFrame()
    {
        var (f, coins, label, _) = Make(saved: 17);
        using (f)
        {
            Assert.Same(coins, CoinCount.Instance);
            Assert.Equal(17, coins.Count);
            Assert.Equal("17", label.Text);
            f.AssertNoErrors();
        }
    }

    /// <summary>
    /// A payment is taken whole or not at all: 3 from a balance of 2 is refused and leaves 2, while
    /// 1 from 1 may empty it.
    /// </summary>
    [Theory]
    [InlineData(0, 1, false, 0)]
    [InlineData(1, 1, true, 0)]
    [InlineData(5, 3, true, 2)]
    [InlineData(2, 3, false, 2)]
    public void UseCoinsNeverGoesBelowZero(int balance, int amount, bool ok, int left)
    {
        var (f, coins, label, _) = Make(saved: balance);
        using (f)
        {
            Assert.Equal(ok, coins.UseCoins(amount));
            Assert.Equal(left, coins.GetCoins());
            Assert.Equal(left, f.Store.GetInt("CoinCount"));
            Assert.Equal(left.ToString(), label.Text);
            f.AssertNoErrors();
        }
    }

    [Fact]
    public void AddingSavesShowsAndPulsesTheLabel()
    {
        var (f, coins, label, pulse) = Make();
        using (f)
        {
            coins.AddCoins(3);
            coins.AddCoins(4);
            Assert.Equal(7, f.Store.GetInt("CoinCount"));
            Assert.Equal("7", label.Text);
            Assert.Equal(1f, label.Transform.LocalScale.X); // the pulse's first step: progress 0
            f.Step(4);
            Assert.Equal(2f, label.Transform.LocalScale.X); // and its last: progress 1
            // Count is set directly here; adding 0 then goes through AddCoins, which writes the
            // negative balance to the label.
            coins.Count = -12;
            coins.AddCoins(0);
            Assert.Equal("-12", label.Text);
            f.AssertNoErrors();
        }
    }

    [Fact]
    public void ResetStoresZeroButLeavesTheLabel()
    {
        var (f, coins, label, _) = Make(saved: 9);
        using (f)
        {
            coins.Reset();
            Assert.Equal(0, coins.GetCoins());
            Assert.Equal(0, f.Store.GetInt("CoinCount"));
            // The balance and the store are both 0 by now, yet the label keeps its old text until
            // something else refreshes it.
            Assert.Equal("9", label.Text);
            f.AssertNoErrors();
        }
    }
}

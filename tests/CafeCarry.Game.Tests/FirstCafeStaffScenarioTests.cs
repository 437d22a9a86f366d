using CafeCarry.Content;
using CafeCarry.Content.Cafes;
using CafeCarry.Engine;
using CafeCarry.Game.Core;
using CafeCarry.Game.Dining;
using CafeCarry.Game.Staff;

namespace CafeCarry.Game.Tests;

/// <summary>The real first cafe left to its hired hands: nobody touches the stick for five minutes.</summary>
public class FirstCafeStaffScenarioTests
{
    private const float Frame = 1f / 30f;

    [Fact]
    public void AWaiterAndAnUnloaderKeepAStationAndATableServedForFiveMinutes()
    {
        var info = Cafe1.Info;
        var store = new MemoryProgressStore();
        // Saved as a player would leave it: the station, the first table and both hands bought, the tutorial seen.
        foreach (var area in new[] { info.Kitchen.Stations[0].Area.Name, info.Dining!.Tables[0].Area.Name }
                     .Concat(info.Staff.Select(s => s.Area.Name)))
            store.SetInt(SaveKeys.LevelPrefix(0, area) + SaveKeys.Unlocked, 1);
        store.SetInt(SaveKeys.HasShownTut, 1);

        using var f = new GameFixture(store, newScene: false);
        ContentInfo.Register(f.Runtime);
        f.Runtime.Scenes.Load(ContentInfo.BootSceneName);
        f.Step(5, Frame);
        var root = LevelManager.Instance!.LevelRoot!;
        Assert.NotNull(root.GetComponentInChildren<Waiter>());
        Assert.NotNull(root.GetComponentInChildren<Unloader>());
        var cook = SceneObject.Find(GameNames.MainPlayer)!.Transform;
        var standing = cook.Position;
        var cooker = Level.CurrentLevel!.GetCookers().Single(c => c.SceneObject.activeInHierarchy);
        int balance = CoinCount.Instance!.GetCoins();

        // Minute by minute: raw patties reach the cooker, and the table's payments reach the balance.
        var perMinute = new List<int>();
        for (int minute = 0; minute < 5; minute++)
        {
            int fed = 0, lastRaw = cooker.rawStack!.Count;
            for (int frame = 0; frame < 60 * 30; frame++)
            {
                f.Step(1, Frame);
                int raw = cooker.rawStack!.Count;
                if (raw > lastRaw) fed += raw - lastRaw;
                lastRaw = raw;
            }
            int now = CoinCount.Instance!.GetCoins();
            perMinute.Add(now - balance);
            balance = now;
            Assert.True(fed > 0, $"minute {minute + 1}: no patties reached the cooker");
        }
        Assert.All(perMinute, earned => Assert.True(earned > 0, "minutes earned: " + string.Join(", ", perMinute)));
        Assert.Equal(standing, cook.Position);
        f.AssertNoErrors();
    }
}

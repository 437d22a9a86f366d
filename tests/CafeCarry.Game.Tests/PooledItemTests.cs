/*
 * Checks object pooling from three sides: single items and coins destroyed and spawned again, a
 * whole cafe played with the pool on and off, and a kitchen whose items are built ahead of play.
 * The small tests spawn from a template carrying Pooled, destroy the copy, run a frame and spawn
 * again, expecting the same instance with no link to its old holder. Play drives a Runtime by hand
 * and condenses the end state into an Outcome, so two runs can be compared as plain values.
 */
using System.Numerics;
using CafeCarry.Content;
using CafeCarry.Content.Cafes;
using CafeCarry.Engine;
using CafeCarry.Game.Core;
using CafeCarry.Game.Dining;
using CafeCarry.Game.Items;
using CafeCarry.Game.Kitchen;

namespace CafeCarry.Game.Tests;

/// <summary>
/// Items and coins are pooled: a destroyed one comes back as the next spawn of its template. Every holder
/// lets go of it as it is destroyed, so a reused item is never still counted, moved or eaten by its old holder.
/// </summary>
public class PooledItemTests
{
    private static SceneObject PooledTemplate(string name = "Patty")
    {
        var t = KitchenTestWorld.ItemTemplate(ItemType.Raw, name);
        t.Add<Pooled>();
        return t;
    }

    [Theory]
    [InlineData("stack")]
    [InlineData("belt")]
    [InlineData("plate")]
    public void ADestroyedItemLeavesItsHolderAndTheReusedOneIsNotItsOldHoldersAnyMore(string holderKind)
    {
        using var f = new GameFixture();
        var template = PooledTemplate();
        var item = SceneObject.Spawn(template, Vector3.Zero, Quaternion.Identity).GetComponent<StackItem>()!;
        var other = SceneObject.Spawn(template, Vector3.Zero, Quaternion.Identity).GetComponent<StackItem>()!;
        var stack = TestItems.Stack(f, high: 10);
        Cooker? cooker = null;
        Customer? guest = null;
        switch (holderKind)
        {
            case "stack":
                TestItems.Fill(stack, item, other);
                break;
            case "belt":
                cooker = f.Create("Cooker").Add<Cooker>(c => { c.speed = 0f; });
                // The belt's list and the item's holder link are separate records. Both are set by
                // hand here because the test later reads both.
                cooker.movingItems.Add(item);
                item.HeldBy(cooker);
                break;
            case "plate":
                guest = f.Create("Guest").Add<Customer>();
                guest.Feed(item.SceneObject);
                break;
        }
        f.Step(2);
        // Proves the holder really is in place before the destroy; otherwise the null check on the
        // reused item could pass for one that was never held. The cast gives the switch arms a
        // common type.
        Assert.Same(holderKind switch { "stack" => stack, "belt" => cooker, _ => (IItemHolder?)guest }, item.Holder);

        EngineObject.Destroy(item.SceneObject);
        // A frame runs between the destroy and the next spawn, and the spawn then gets the item
        // back.
        f.Step(1);
        // Spawned away from the origin, where the first life began, so a pull from the old holder
        // would show in the position check at the end.
        var reused = SceneObject.Spawn(template, new Vector3(3, 0, 3), Quaternion.Identity).GetComponent<StackItem>()!;
        Assert.Same(item, reused); // the very object, back from the pool
        Assert.Null(reused.Holder);
        // Thirty frames give a holder that still kept the item time to move or consume it.
        f.Step(30);

        switch (holderKind)
        {
            case "stack":
                // The untouched second item must be the only one left: the destroyed one is gone
                // from the list, and its reuse has not slipped back in.
                Assert.Equal(new[] { other }, stack.stackItems);
                break;
            case "belt":
                Assert.Empty(cooker!.movingItems);
                break;
            case "plate":
                Assert.Null(guest!.CurrFood);
                break;
        }
        // Nobody moved it: it stays where it was spawned.
        Assert.Equal(new Vector3(3, 0, 3), reused.Transform.Position);
        Assert.Null(reused.Transform.Parent);
        f.AssertNoErrors();
    }

    [Fact]
    public void ACoinGroupLetsGoOfItsCoinsAsTheyGo()
    {
        using var f = new GameFixture();
        var coinTemplate = new SceneObject("Coin");
        coinTemplate.Add<Coin>(c => c.value = 1);
        coinTemplate.Add<Pooled>();
        var group = f.Create("Group").Add<CoinGroup>();
        var a = SceneObject.Spawn(coinTemplate).GetComponent<Coin>()!;
        var b = SceneObject.Spawn(coinTemplate).GetComponent<Coin>()!;
        // Both sides of the link are set, coin to group and group to coin, since the test checks
        // that each is cleared.
        a.coinGroup = group; group.AddCoin(a);
        b.coinGroup = group; group.AddCoin(b);
        f.Step(1);
        EngineObject.Destroy(a.SceneObject);
        f.Step(1);
        Assert.Equal(new[] { b }, group.coins);
        var reused = SceneObject.Spawn(coinTemplate).GetComponent<Coin>()!;
        Assert.Same(a, reused);
        Assert.Null(reused.coinGroup);
        f.AssertNoErrors();
    }

    /// <summary>What a few minutes of the first cafe's busy dining room leave behind.</summary>
    private sealed record Outcome(int Balance, int Served, int Piles, int Guests, int Eating, string Saved, long Reused);

    /// <summary>
    /// The first cafe with its station and tables bought, guests coming, each order filled through the table's
    /// own pool and every payment collected: the same play, pooled or built the long way, must end the same.
    /// </summary>
    private static Outcome Play(bool pooled, int frames)
    {
        var store = new MemoryProgressStore();
        var info = Cafe1.Info;
        // The unlock keys go into the store before any scene loads, so the level is built with the
        // station and tables already bought.
        foreach (var station in info.Kitchen.Stations) store.SetInt(SaveKeys.LevelPrefix(0, station.Area.Name) + SaveKeys.Unlocked, 1);
        foreach (var table in info.Dining!.Tables) store.SetInt(SaveKeys.LevelPrefix(0, table.Area.Name) + SaveKeys.Unlocked, 1);
        store.SetInt(SaveKeys.HasShownTut, 1);
        // A fixed seed gives both runs the same random sequence, so a difference in outcome points
        // to the pooling.
        var rt = new Runtime(new Services { Progress = store, Random = new SeededRandom(11) });
        // Chosen before the first scene loads, so copies made during loading follow the same mode
        // as those made in play.
        rt.Pool.Enabled = pooled;
        rt.Input.SetScreen(540, 960);
        ContentInfo.Register(rt);
        rt.Scenes.Load(ContentInfo.BootSceneName);
        const float dt = 1f / 60f;
        // Waits for the game scene for at most 600 frames, ten seconds at this step, so a boot
        // that never finishes cannot loop forever.
        for (int i = 0; i < 600 && rt.ActiveScene?.Name != ContentInfo.GameSceneName; i++) rt.Step(dt);
        rt.Step(dt);

        var tables = Level.CurrentLevel!.GetTables();
        var groups = new List<CoinGroup>();
        // Groups are pooled too: a payment is a group in one of its lives.
        var seen = new HashSet<(CoinGroup, int)>();
        int served = 0;
        for (int frame = 0; frame < frames; frame++)
        {
            for (int t = 0; t < tables.Count; t++)
            {
                var table = tables[t];
                if (!table || !table.SceneObject.activeInHierarchy || !table.tablePool) continue;
                // The break ends the loop at the first open order, so a table gets at most one
                // item a frame. Entries with nothing left to serve or no prefab are passed over
                // without using that turn.
                foreach (var kv in table.GetOrders())
                {
                    if (kv.Value <= 0 || !kv.Key.prefab) continue;
                    var item = SceneObject.Spawn(kv.Key.prefab!, table.Transform.Position, Quaternion.Identity).GetComponent<StackItem>();
                    // Only an item the table's pool accepts counts as served. A refused one is
                    // destroyed at once, so it does not pile up in the scene.
                    if (item != null && table.tablePool!.AddItem(item)) served++;
                    else if (item != null) EngineObject.Destroy(item.SceneObject);
                    break;
                }
            }
            // Payments are swept every 30 frames, half a second of play. Add returns true only for
            // a new pair, so each life of a group is collected once: one group seen at generations
            // 1 and 2 makes two piles.
            if (frame % 30 == 0)
            {
                groups.Clear();
                rt.ActiveScene!.FindAll(groups);
                foreach (var g in groups)
                    if (seen.Add((g, g.GetComponent<Pooled>()?.Generation ?? 0))) g.CollectAll();
            }
            rt.Step(dt);
        }
        Assert.Empty(rt.CallbackErrors);
        var customers = new List<Customer>();
        rt.ActiveScene!.FindAll(customers);
        int eating = customers.Count(c => c.state == Customer.State.Eating);
        // Sorted by ordinal text, so the order in which the store lists its entries cannot make
        // equal saves differ.
        var saved = string.Join(";", store.Snapshot().Select(e => e.ToString()).OrderBy(s => s, StringComparer.Ordinal));
        return new Outcome(CoinCount.Instance!.Count, served, seen.Count, customers.Count, eating, saved, rt.Pool.ReuseCount);
    }

    [Fact]
    public void APooledCafePlaysTheSameAsOneThatBuildsEveryCopy()
    {
        const int Frames = 60 * 60 * 3; // three minutes of play
        var longWay = Play(pooled: false, Frames);
        var pooled = Play(pooled: true, Frames);
        // These three checks keep the comparison meaningful: the pool was truly off in one run,
        // truly busy in the other, and enough was served and paid that two idle cafes cannot pass
        // as equal.
        Assert.Equal(0, longWay.Reused);
        Assert.True(pooled.Reused > 100, $"only {pooled.Reused} copies reused");
        Assert.True(longWay.Served > 50 && longWay.Piles > 5, $"too little play to compare: {longWay}");
        // Reused is the one field meant to differ, so it is zeroed on both sides; record equality
        // then compares the rest by value.
        Assert.Equal(longWay with { Reused = 0 }, pooled with { Reused = 0 });
    }

    [Fact]
    public void TheFirstCafesKitchenHasItsItemsBuiltBeforePlayAndBuildsNoneWhileItRuns()
    {
        using var f = new GameFixture(newScene: false);
        ContentInfo.Register(f.Runtime);
        f.Runtime.Scenes.Load(ContentInfo.BootSceneName);
        f.Step(5);
        var pool = f.Runtime.Pool;
        var raw = CafeCarry.Content.Items.ItemCatalog.Burger.Raw;
        Assert.True(pool.PrewarmCount > 0);
        Assert.True(pool.FreeCount(raw) > 0);
        // Counts are taken after loading, so only what happens during play is measured.
        long built = pool.BuildCount, reused = pool.ReuseCount;
        f.Step(60 * 120); // two minutes: loads come in, the pile fills, full loads are dropped
        Assert.Equal(built, pool.BuildCount);
        // An unchanged build count alone would also fit an idle kitchen; more than 20 reuses show
        // that items were being spawned.
        Assert.True(pool.ReuseCount > reused + 20, $"only {pool.ReuseCount - reused} reused");
        f.AssertNoErrors();
    }
}

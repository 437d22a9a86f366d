/*
 * Checks which cafe LevelManager spawns, how it counts and saves play time, and which progression
 * events and store keys it writes. A test that needs saved progress fills its store before
 * building the GameFixture, because the manager spawns its level while it is being added.
 * MakeManager wires the manager to templates built in memory, and frames are stepped only where
 * time, a label or a save matters. The last test pins the text of the keys themselves.
 */
using System.Numerics;
using CafeCarry.Engine;
using CafeCarry.Game.Core;
using CafeCarry.Game.Dining;

namespace CafeCarry.Game.Tests;

public class LevelManagerTests
{
    /// <summary>
    /// The index goes into both the name and the X position, so a spawned level shows which
    /// template it came from: index 2 gives "Cafe2" at (2, 0, 0). The templates are not added to
    /// the fixture; they serve only as the manager's prefabs.
    /// </summary>
    private static List<SceneObject> Templates(int count)
    {
        var list = new List<SceneObject>();
        for (int i = 0; i < count; i++)
        {
            var root = new SceneObject("Cafe" + i);
            root.Transform.Position = new Vector3(i, 0, 0);
            root.Add<Level>();
            list.Add(root);
        }
        return list;
    }

    /// <summary>
    /// The fields are set in the Add callback because the spawn happens within Add: callers read
    /// LevelRoot straight afterwards without stepping a frame. Setting them on the returned
    /// component would come too late.
    /// </summary>
    private static LevelManager MakeManager(GameFixture f, int templates = 3, bool force = false, int forced = 0) =>
        f.Create("LevelManager").Add<LevelManager>(m =>
        {
            m.levelPrefabs = Templates(templates);
            m.forceLevel = force;
            m.forcedLevel = forced;
        });

    [Fact]
    public void FirstLaunchSpawnsLevelZeroAndReportsItsStartOnce()
    {
        using var f = new GameFixture();
        var m = MakeManager(f);

        Assert.Same(m, LevelManager.Instance);
        Assert.Equal(0, m.LevelNumber);
        Assert.Equal("Cafe0", m.LevelRoot!.Name);
        Assert.True(m.LevelRoot.IsLive);
        Assert.Same(m.LevelRoot.GetComponent<Level>(), Level.CurrentLevel);
        // Comparing the whole list, not one entry, makes a repeated start or any stray event fail
        // the test.
        Assert.Equal(new[] { new AnalyticsEvent("progression", ProgressionStatus.Start, "0", 1) }, f.Analytics.Events);
        Assert.Equal(1, f.Store.GetInt("started0"));
        Assert.Equal(0f, m.PlayTime);
        f.AssertNoErrors();
    }

    [Fact]
    public void RelaunchContinuesPlayTimeWithoutASecondStart()
    {
        var store = new MemoryProgressStore();
        // This flag is what keeps the start event from being sent again; the saved time alone is
        // checked separately below.
        store.SetInt("started0", 1);
        store.SetFloat("playtime0", 42.5f);
        using var f = new GameFixture(store);
        var m = MakeManager(f);

        Assert.Empty(f.Analytics.Events);
        Assert.Equal(42.5f, m.PlayTime);
        // Sixty default frames make one second, so 42.5 becomes 43.5. The comparison uses three
        // decimals because the time is summed from float frame lengths.
        f.Step(60);
        Assert.Equal(43.5f, m.PlayTime, 3);
        f.AssertNoErrors();
    }

    [Theory]
    [InlineData(0, false, 0, 5, "Cafe0", 0)]
    [InlineData(2, false, 0, 5, "Cafe2", 2)]
    [InlineData(7, false, 0, 5, "Cafe4", 7)] // past the last template: the last one again, keys under 7
    [InlineData(1, true, 3, 5, "Cafe3", 3)]  // forced whatever the store says
    [InlineData(-2, false, 0, 5, "Cafe0", 0)] // a corrupt negative number plays the first cafe, under its keys
    public void ChoosesTheTemplateAndKeepsTheUnclampedNumber(int saved, bool force, int forced, int templates, string spawned, int number)
    {
        // The template index is held within the list, but the number used for keys and events is
        // bounded only from below. With 5 templates a saved 7 spawns index 4 and still writes
        // "started7", while a saved -2 becomes 0 for both.
        var store = new MemoryProgressStore();
        store.SetInt("levelNumber", saved);
        using var f = new GameFixture(store);
        var m = MakeManager(f, templates, force, forced);

        Assert.Equal(spawned, m.LevelRoot!.Name);
        Assert.Equal(number, m.LevelNumber);
        Assert.Equal(1, f.Store.GetInt("started" + number));
        // Single fails unless there is exactly one event, then hands it over for the name check.
        Assert.Equal(number.ToString(), Assert.Single(f.Analytics.Events).Name);
        f.AssertNoErrors();
    }

    [Fact]
    public void LevelIsSpawnedAtTheTemplatesOwnPlaceWithNoParent()
    {
        var store = new MemoryProgressStore();
        // Template 2 is used because its X is not zero; template 0 sits at the origin, where a
        // lost position would go unnoticed.
        store.SetInt("levelNumber", 2);
        using var f = new GameFixture(store);
        var m = MakeManager(f);
        Assert.Null(m.LevelRoot!.Transform.Parent);
        Assert.Equal(new Vector3(2, 0, 0), m.LevelRoot.Transform.Position);
        f.AssertNoErrors();
    }

    [Fact]
    public void NextLevelReportsWholeSecondsSavesTheNextNumberAndClearsTheBalance()
    {
        var store = new MemoryProgressStore();
        store.SetInt("levelNumber", 3);
        // Marks the start as already reported, so the completion is the only event and Single can
        // pick it out.
        store.SetInt("started3", 1);
        // Chosen to tell truncation from rounding: one frame brings the time to about 59.92, which
        // must be reported as 59 and not 60.
        store.SetFloat("playtime3", 59.9f);
        store.SetInt("CoinCount", 25);
        using var f = new GameFixture(store);
        var label = f.Create("Coins").Add<TextLabel>();
        var coins = label.SceneObject.Add<CoinCount>(c => c.coinCountText = label);
        var m = MakeManager(f, templates: 5);
        // One frame lets the label show the balance. It is too short for a play time save, so the
        // store still holds the seeded 59.9 when the level is completed.
        f.Step();
        Assert.Equal("25", label.Text);

        m.NextLevel();

        var complete = Assert.Single(f.Analytics.Events);
        Assert.Equal(new AnalyticsEvent("progression", ProgressionStatus.Complete, "3", 59), complete);
        Assert.Equal(4, f.Store.GetInt("levelNumber"));
        Assert.Equal(4, m.LevelNumber);
        Assert.Equal(0, coins.GetCoins());
        Assert.Equal(0, f.Store.GetInt("CoinCount"));
        Assert.Equal("25", label.Text); // the label is left as it was until the scene reloads
        Assert.False(m.ShouldSavePlaytime);

        float frozen = m.PlayTime;
        // Two seconds is long enough for a normal save to fall due, so an unchanged counter and
        // store value show that both have stopped.
        f.Step(120);
        Assert.Equal(frozen, m.PlayTime);
        Assert.Equal(59.9f, f.Store.GetFloat("playtime3")); // never written again once completed
        f.AssertNoErrors();
    }

    [Fact]
    public void PlayTimeIsSavedAtMostAboutOncePerSecond()
    {
        var store = new RecordingStore();
        using var f = new GameFixture(store);
        var m = MakeManager(f);
        f.Step(300); // five seconds

        // RecordingStore notes the clock at each write, so the spacing can be checked as well as
        // the count.
        var saves = store.Writes.Where(w => w.Key == "playtime0").Select(w => w.Clock).ToList();
        // Starting from a clock of 0 the first save comes once more than a second has passed.
        Assert.InRange(saves.Count, 4, 5);
        // The gap must be strictly more than a second. Each interval therefore overshoots by up to
        // a frame, which is why five seconds may hold only four saves.
        for (int i = 1; i < saves.Count; i++) Assert.True(saves[i] - saves[i - 1] > 1f);
        // The stored value may lag behind the live one by one interval; the extra 0.05 covers the
        // overshoot of a few frames.
        Assert.InRange(f.Store.GetFloat("playtime0"), m.PlayTime - 1.05f, m.PlayTime);
        f.AssertNoErrors();
    }

    [Fact]
    public void AReloadedSceneSavesOnItsFirstFrame()
    {
        var store = new RecordingStore();
        using var f = new GameFixture(store);
        // 200 frames put the clock past three seconds, already more than a second beyond the zero
        // from which a new manager measures its first save.
        f.Step(200); // the game clock has been running before the gameplay scene
        MakeManager(f);
        // Counted after the manager exists, so that only writes made by the next frame are
        // compared.
        int before = store.Writes.Count(w => w.Key == "playtime0");
        f.Step();
        Assert.Equal(before + 1, store.Writes.Count(w => w.Key == "playtime0"));
        f.AssertNoErrors();
    }

    [Theory]
    [InlineData(0, "Table2Area", "LVL0Table2Area")]
    [InlineData(3, "Table2Area", "LVL3Table2Area")]
    [InlineData(12, "Cooker", "LVL12Cooker")]
    public void KeysAreConcatenatedWithNoSeparator(int level, string name, string prefix)
    {
        // Saved progress is found only under these exact strings, so a changed format would leave
        // existing saves unread.
        Assert.Equal(prefix, SaveKeys.LevelPrefix(level, name));
        Assert.Equal("started" + level, SaveKeys.Started(level));
        Assert.Equal("playtime" + level, SaveKeys.Playtime(level));
    }
}

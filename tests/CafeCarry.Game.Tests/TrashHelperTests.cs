using System.Numerics;
using CafeCarry.Engine;
using CafeCarry.Game.Core;
using CafeCarry.Game.Dining;
using CafeCarry.Game.Guidance;
using CafeCarry.Game.Items;
using CafeCarry.Game.Kitchen;
using static CafeCarry.Game.Tests.KitchenTestWorld;

namespace CafeCarry.Game.Tests;

public class TrashHelperTests
{
    private const float Dt = 1f / 64f;
    private const int Capacity = 3;

    private sealed class Rig
    {
        public required GameFixture F;
        public required TrashHelper Helper;
        public required Stack Load;
        public required SceneObject Arrow;
        public required SceneObject Visual;
        public required Food Burger;
        public required Food Fries;
        public required List<Cooker> Cookers;
    }

    /// <summary>
    /// A camera at the origin looking along +Z, the main player beside it, a trash can ahead or behind, and a
    /// level of cookers and tables in the given states; the player's load is given as letters.
    /// Cookers: "FF" raw and cooked side full, "F." raw full only, ".." room on both; "~" in front when locked.
    /// Tables: "O" open, "E" taken but not yet ordered, "B2"/"F0" taken and wanting 2 burgers / 0 fries; "~" locked.
    /// Load: R raw, B burger, F fries.
    /// </summary>
    private static Rig Build(GameFixture f, string load, string[] cookers, string[] tables, Vector3? canAt = null)
    {
        LevelManager(f);
        var cam = f.Create("Camera");
        cam.Tag = "MainCamera";
        cam.Add<Camera>();
        var burger = TestItems.Food(f, FoodType.Burger);
        var fries = TestItems.Food(f, FoodType.Fries);

        var root = new SceneObject("Level");
        var parent = root.AddChild("Cookers");
        for (int i = 0; i < cookers.Length; i++)
        {
            var c = parent.AddChild("Cooker" + i, new Vector3(-20 + 4 * i, 0, 30));
            var raw = c.AddChild("Raw");
            var cooked = c.AddChild("Cooked");
            c.Add<Cooker>(x =>
            {
                x.rawStack = raw.Add<Stack>(s => { s.stackBase = raw.Transform; s.numHigh = 2; s.maxNumItems = 2; });
                x.cookedStack = cooked.Add<Stack>(s => { s.stackBase = cooked.Transform; s.numHigh = 2; s.maxNumItems = 2; });
            });
            if (cookers[i].StartsWith('~')) c.SetActive(false);
        }
        var tableList = new List<Table>();
        for (int i = 0; i < tables.Length; i++)
        {
            var t = DiningTestWorld.Table("Table" + i, new Vector3(-20 + 4 * i, 0, 40), rows: 1);
            t.Transform.SetParent(root.Transform);
            tableList.Add(t);
        }
        var can = root.AddChild("Trash", canAt ?? new Vector3(2, 0, 15)).Add<GarbageCan>();
        var level = root.Add<Level>(l => { l.cookerParents.Add(parent); l.tables = tableList; l.garbageCans.Add(can); });
        f.Add(root);

        var player = DiningTestWorld.MainPlayer(f, new Vector3(0, 0, 2));
        player.stack!.maxNumItems = Capacity;
        var arrow = f.Create("Arrow", new Vector3(0, 1, 0));
        var visual = f.Create("TrashHint");
        var helper = f.Create("TrashHelper").Add<TrashHelper>(h => { h.arrow = arrow; h.visualRoot = visual; });
        f.Step(1, Dt); // tables open, the helper finds the player

        for (int i = 0; i < tables.Length; i++)
        {
            string desc = tables[i].TrimStart('~');
            if (desc != "O")
            {
                tableList[i].AddCustomers(new List<Customer>());
                var orders = tableList[i].GetOrders();
                if (desc != "E") orders[desc[0] == 'B' ? burger : fries] = int.Parse(desc[1..]);
            }
            if (tables[i].StartsWith('~')) tableList[i].SceneObject.SetActive(false);
        }
        var cookerList = level.GetCookers();
        for (int i = 0; i < cookers.Length; i++)
        {
            string desc = cookers[i].TrimStart('~');
            if (desc[0] == 'F') FillUp(f, cookerList[i].rawStack!, ItemType.Raw);
            if (desc[1] == 'F') FillUp(f, cookerList[i].cookedStack!, ItemType.Cooked);
        }
        foreach (char c in load)
        {
            var item = c == 'R'
                ? TestItems.Item(f, ItemType.Raw, collider: false)
                : TestItems.Item(f, ItemType.Cooked, c == 'B' ? FoodType.Burger : FoodType.Fries, link: c == 'B' ? burger : fries, collider: false);
            Assert.True(player.stack.AddItem(item));
        }
        return new Rig
        {
            F = f, Helper = helper, Load = player.stack, Arrow = arrow, Visual = visual, Burger = burger, Fries = fries,
            Cookers = cookerList,
        };
    }

    private static void FillUp(GameFixture f, Stack s, ItemType type)
    {
        while (s.Count < s.maxNumItems) Assert.True(s.AddItem(TestItems.Item(f, type, collider: false)));
    }

    [Theory]
    // Raw loads against the unlocked cookers.
    [InlineData("RR", new[] { "FF" }, new string[0], false)] // one short of full: never stuck
    [InlineData("RRR", new[] { "F." }, new string[0], false)] // the cooker still has room for what it cooks
    [InlineData("RRR", new[] { "FF" }, new string[0], true)]
    [InlineData("RRR", new[] { "FF", ".." }, new string[0], false)]
    [InlineData("RRR", new[] { "FF", "~.." }, new string[0], true)] // a locked cooker takes nothing
    [InlineData("RRR", new[] { "~.." }, new string[0], true)] // no cooker unlocked yet
    // Cooked loads against the unlocked tables.
    [InlineData("BBB", new[] { ".." }, new[] { "F2", "O" }, false)] // the open table will want food
    [InlineData("BBB", new[] { ".." }, new[] { "F2", "F1" }, true)]
    [InlineData("BBB", new[] { ".." }, new[] { "F2", "B1" }, false)]
    [InlineData("BBB", new[] { ".." }, new[] { "F2", "B0" }, true)] // burgers counted down to 0 are not wanted
    [InlineData("BBB", new[] { ".." }, new[] { "F2", "~B2" }, true)]
    [InlineData("BBB", new[] { ".." }, new[] { "F2", "~O" }, true)]
    [InlineData("BBB", new[] { ".." }, new[] { "F2", "E" }, false)] // guests seated, order to come
    [InlineData("BBF", new[] { ".." }, new[] { "B1", "B2" }, false)]
    [InlineData("BBB", new[] { ".." }, new string[0], true)]
    // Mixed loads: stuck only when neither part can go anywhere.
    [InlineData("RRB", new[] { "FF" }, new[] { "F2" }, true)]
    [InlineData("RRB", new[] { "F." }, new[] { "F2" }, false)]
    [InlineData("RRB", new[] { "FF" }, new[] { "O" }, false)]
    [InlineData("RBB", new[] { "FF" }, new[] { "B1" }, false)]
    public void AFullLoadIsStuckOnlyWhenNothingOnItCanGoAnywhere(string load, string[] cookers, string[] tables, bool stuck)
    {
        using var f = new GameFixture();
        var rig = Build(f, load, cookers, tables);
        Assert.Equal(stuck, rig.Helper.IsStuck());
        f.AssertNoErrors();
    }

    [Theory]
    [InlineData(15f, 2f, true, false)] // on screen: the hint alone
    [InlineData(-15f, 2f, true, true)] // behind the camera
    [InlineData(15f, 60f, true, true)] // far off to the side
    public void WhileStuckTheHintShowsAndTheArrowPointsAtAnOffScreenTrashCan(float z, float x, bool shown, bool arrow)
    {
        using var f = new GameFixture();
        var can = new Vector3(x, 0, z);
        var rig = Build(f, "RRR", new[] { "~.." }, new string[0], can);
        rig.Arrow.SetActive(!arrow);
        f.Step(1, Dt);

        Assert.Equal(shown, rig.Visual.activeSelf);
        Assert.Equal(arrow, rig.Arrow.activeSelf);
        Assert.Equal(arrow, rig.Helper.WasShowingArrow);
        if (arrow)
        {
            var forward = rig.Arrow.Transform.Forward;
            Assert.Equal(0f, forward.Y, 4);
            Assert.True(Vector3.Dot(forward, Vector3.Normalize(new Vector3(x, 0, z - 0))) > 0.9999f, $"points {forward}");
        }
        f.AssertNoErrors();
    }

    [Fact]
    public void TheArrowIsHiddenOnceWhenTheLoadCanGoSomewhereAndOtherwiseLeftToOthers()
    {
        using var f = new GameFixture();
        var rig = Build(f, "RRR", new[] { "~.." }, new string[0], new Vector3(0, 0, -15));
        Assert.True(rig.Arrow.activeSelf);
        f.Step(1, Dt);
        Assert.True(rig.Visual.activeSelf);
        Assert.True(rig.Helper.WasShowingArrow);

        rig.Cookers[0].SceneObject.SetActive(true); // a cooker with room is bought
        f.Step(1, Dt);
        Assert.False(rig.Visual.activeSelf);
        Assert.False(rig.Arrow.activeSelf);
        Assert.False(rig.Helper.WasShowingArrow);

        rig.Arrow.SetActive(true); // another hint takes the shared arrow
        f.Step(5, Dt);
        Assert.True(rig.Arrow.activeSelf);
        f.AssertNoErrors();
    }

    [Fact]
    public void AnEmptyLoadIsNeverStuckEvenWithNoRoomToCarry()
    {
        using var f = new GameFixture();
        var rig = Build(f, "", new[] { "FF" }, new string[0]);
        rig.Load.maxNumItems = 0;
        f.Step(1, Dt);
        Assert.False(rig.Helper.IsStuck());
        Assert.False(rig.Visual.activeSelf);
        f.AssertNoErrors();
    }
}

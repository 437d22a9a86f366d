using System.Globalization;
using System.Numerics;
using CafeCarry.Content;
using CafeCarry.Content.Cafes;
using CafeCarry.Content.Characters;
using CafeCarry.Content.Dining;
using CafeCarry.Content.Items;
using CafeCarry.Content.Kitchen;
using CafeCarry.Content.Models;
using CafeCarry.Content.Zones;
using CafeCarry.Engine;
using CafeCarry.Game.Dining;
using CafeCarry.Game.Hud;

namespace CafeCarry.Bench;

/// <summary>
/// The scenes the frame benchmarks measure, built from the game's own content: the running first cafe
/// (boot, gameplay scene, HUD, player, kitchen), optionally grown into a late cafe (more stations and
/// trucks, tables with customers, staff, coins, carried stacks, icon rows, price labels), then padded
/// with items on the floor up to a mesh count. The tables, their order bubbles and the seated guests are
/// the dining room's own (built by the content's dining builder, bought, with the queue held still so the
/// scene stays the same from run to run); the coins lie in piles on the tables as payments do.
/// </summary>
public sealed class BenchScene
{
    /// <summary>How big a late cafe is.</summary>
    public int Stations = 4, Trucks = 3, Tables = 8, CustomersPerTable = 3, Staff = 3, Coins = 60, Stacks = 4,
        StackHeight = 20, IconRows = 3, Labels = 13;

    public Func<SceneObject> StaffMember = () => CharacterModel.Build(CharacterLook.Cook, "Staff");

    // The kitchen's own item templates, one set for every bench scene (equal items batch together).
    public static SceneObject RawItem => ItemCatalog.Burger.Raw;
    public static SceneObject BurgerItem => ItemCatalog.Burger.Cooked;
    private static SceneObject CoinItem => ItemCatalog.Coin;

    /// <summary>"first" (the first cafe as the game starts it), "late", or a mesh count (the late cafe padded with items, or the first cafe when the count is below the late cafe's).</summary>
    public static bool TryParseSize(string s, out string kind, out int meshes)
    {
        kind = s; meshes = 0;
        if (s is "first" or "late") return true;
        if (int.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out meshes) && meshes > 0) { kind = "count"; return true; }
        return false;
    }

    /// <summary>A world with the first cafe running (after boot and a short warm-up).</summary>
    public static Runtime StartFirstCafe(int width, int height, int seed = 7)
    {
        var services = new Services { Random = new SeededRandom(seed) };
        services.Progress.SetInt("CoinCount", 500);
        var rt = new Runtime(services);
        rt.Input.SetScreen(width, height);
        ContentInfo.Register(rt);
        rt.Scenes.Load(ContentInfo.BootSceneName);
        for (int i = 0; i < 600 && rt.ActiveScene?.Name != ContentInfo.GameSceneName; i++) rt.Step(1f / 60f);
        for (int i = 0; i < 30; i++) rt.Step(1f / 60f);
        return rt;
    }

    /// <summary>Builds the scene of <paramref name="size"/> ("first", "late" or a mesh count) in a new world.</summary>
    public static Runtime Start(string size, int width, int height)
    {
        if (!TryParseSize(size, out var kind, out int meshes)) throw new ArgumentException($"Unknown scene size \"{size}\" (first, late or a mesh count).");
        var rt = StartFirstCafe(width, height);
        var scene = rt.ActiveScene!;
        var bench = new BenchScene();
        if (kind == "late") bench.GrowLate(rt);
        else if (kind == "count")
        {
            var probe = StartFirstCafe(width, height);
            new BenchScene().GrowLate(probe);
            int late = CountMeshes(probe.ActiveScene!);
            rt.MakeCurrent();
            if (meshes >= late) bench.GrowLate(rt);
            Pad(scene, meshes);
        }
        for (int i = 0; i < 120; i++) rt.Step(1f / 60f);
        // Built into a running scene, as no cafe of the game is: what it holds hidden once its stations and tables have
        // started is made ready, as a loading scene's is after its first frame.
        if (kind != "first") rt.PrepareScene();
        return rt;
    }

    /// <summary>Adds the late cafe's stations, trucks, tables, people, coins, stacks, icons and labels.</summary>
    public void GrowLate(Runtime rt)
    {
        rt.MakeCurrent();
        var scene = rt.ActiveScene!;
        var late = scene.Create("LateCafe");
        // The first cafe already has one station and one truck.
        var kitchenSpots = new[] { new Vector3(-9f, 0f, 6f), new Vector3(-9f, 0f, -6f), new Vector3(0f, 0f, 9f) };
        for (int k = 0; k < Stations - 1 && k < kitchenSpots.Length; k++)
        {
            var root = late.AddChild("LateLevel" + k, kitchenSpots[k]);
            var kitchen = KitchenBuilder.Build(root, Cafe1.Info.Kitchen);
            foreach (var station in kitchen.Stations) station.Station.SceneObject.SetActive(true);
            if (k + 1 >= Trucks) foreach (var truck in kitchen.Trucks) truck.SceneObject.SetActive(false);
        }

        var firstDining = Cafe1.Info.Dining!;
        var tableInfos = new List<TableInfo>();
        for (int t = 0; t < Tables; t++)
        {
            var spot = new Vector3(-5f + (t % 2) * 5f, 0f, -8f + (t / 2) * 4.5f);
            var area = firstDining.Tables[t % firstDining.Tables.Count].Area with { Name = "BenchTableArea" + t, Position = spot };
            tableInfos.Add(new TableInfo(spot, area));
        }
        var dining = DiningBuilder.Build(late, firstDining with { Name = "BenchDining", ZonesName = "BenchTableZones", Tables = tableInfos }, Cafe1.Info.Foods);
        // Bought tables, a queue that stays put: the guests are seated by hand below.
        dining.Zones.SceneObject.SetActive(false);
        dining.Customers.SceneObject.SetActive(false);
        for (int t = 0; t < dining.Tables.Count; t++)
        {
            var table = dining.Tables[t];
            table.SceneObject.SetActive(true);
            var spot = tableInfos[t].Position;
            for (int c = 0; c < CustomersPerTable; c++)
            {
                float a = c * MathF.Tau / CustomersPerTable;
                var who = SceneObject.Spawn(dining.GuestTemplates[(t * CustomersPerTable + c) % dining.GuestTemplates.Count], late.Transform);
                foreach (var part in who.GetComponents<Component>())
                    if (part is NavAgent or PhysicsBody or Customer) part.Enabled = false;
                who.Transform.LocalPosition = spot + new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));
                who.Transform.LocalRotation = MathX.Euler(0f, a * MathX.Rad2Deg + 180f, 0f);
            }
        }
        for (int s = 0; s < Staff; s++)
        {
            var who = StaffMember();
            who.Transform.SetParent(late.Transform, false);
            who.Transform.LocalPosition = new Vector3(2f + s * 1.5f, 0f, -3f);
        }
        // Each table's payment: the table's own coins, dropped in a column onto its top (they settle in the warm-up).
        for (int c = 0; c < Coins; c++)
        {
            int t = c % Math.Max(1, dining.Tables.Count), layer = c / Math.Max(1, dining.Tables.Count);
            var coin = SceneObject.Spawn(dining.Tables[t].coinPrefab!, late.Transform);
            coin.Transform.LocalPosition = tableInfos[t].Position + new Vector3(0.25f, DiningModels.TableHeight + 0.03f + layer * ItemCatalog.CoinThickness * 1.2f, 0f);
        }
        for (int s = 0; s < Stacks; s++)
            for (int i = 0; i < StackHeight; i++)
            {
                var item = SceneObject.Spawn(s % 2 == 0 ? BurgerItem : RawItem, late.Transform);
                item.Transform.LocalPosition = new Vector3(-1f + s * 1.2f, 1.05f + i * ItemCatalog.Burger.CookedLayerHeight, -5f);
            }
        var panel = scene.FindFirst<ItemsCount>();
        if (panel != null)
        {
            var samples = new[] { BurgerItem, RawItem, CoinItem };
            for (int r = 0; r < IconRows; r++)
            {
                var sample = SceneObject.Spawn(samples[r % samples.Length], late.Transform);
                sample.Transform.LocalPosition = new Vector3(0f, -50f, 0f);
                panel.SetItemCount("BenchIcon" + r, 3 + r, sample);
            }
        }
        for (int l = 0; l < Labels; l++)
        {
            var label = PriceLabel.Build(late, new Vector3(-6f + (l % 5) * 3f, 3.2f, -9f + (l / 5) * 7f), "BenchLabel" + l);
            label.SetCost(10 + l * 5);
        }
    }

    /// <summary>Items lying on the floor in rows until the scene draws <paramref name="meshes"/> meshes.</summary>
    public static void Pad(Scene scene, int meshes)
    {
        var pad = scene.Create("Padding");
        var kinds = new[] { BurgerItem, RawItem, CoinItem };
        int have = CountMeshes(scene), i = 0;
        while (have < meshes)
        {
            var template = kinds[i % kinds.Length];
            int per = template.GetComponentsInChildren<MeshRenderer>(true).Count;
            if (have + per > meshes) template = CoinItem;
            var item = SceneObject.Spawn(template, pad.Transform);
            // Spread over the floor, layers of rows when it fills.
            int slot = i % 400, layer = i / 400;
            item.Transform.LocalPosition = new Vector3(-7.5f + (slot % 20) * 0.75f, 0.05f + layer * 0.5f, -10.5f + (slot / 20) * 1.05f);
            have += template == CoinItem ? 1 : per;
            i++;
        }
    }

    /// <summary>Mesh renderers the main view would draw (active, enabled, with a mesh), icon rigs left out.</summary>
    public static int CountMeshes(Scene scene)
    {
        var all = new List<MeshRenderer>();
        scene.FindAll(all);
        int n = 0;
        foreach (var r in all)
            if (r.IsActiveAndEnabled && r.Mesh != null && r.Transform.Position.X > -90f) n++;
        return n;
    }
}

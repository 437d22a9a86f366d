using System.Numerics;
using CafeCarry.Engine;
using CafeCarry.Game.Core;
using CafeCarry.Game.Dining;
using CafeCarry.Game.Hud;
using CafeCarry.Game.Items;
using CafeCarry.Game.Kitchen;
using CafeCarry.Game.Player;
using Carrier = CafeCarry.Game.Player.Player;

namespace CafeCarry.Game.Tests;

/// <summary>
/// Hand-made dining rooms: a walkable floor, tables with their stack, pool and order bubble, a level that
/// lists them, a burger menu, customer and coin templates and a main player.
/// </summary>
public static class DiningTestWorld
{
    public const string BurgerModel = "BurgerModel";
    public const string FriesModel = "FriesModel";

    public sealed class Cafe
    {
        public Level Level = null!;
        public List<Table> Tables = new();
        public Food Burger = null!;
        public Food Fries = null!;
        public SceneObject BurgerItem = null!;
        public SceneObject FriesItem = null!;
    }

    public static void UseRandom(GameFixture f, bool high) => f.Runtime.Services.Random = new ExtremeRandom(high);

    /// <summary>A floor large enough for the exit at z = -22, its top at y = 0.</summary>
    public static SceneObject Floor(GameFixture f)
    {
        var o = f.Create("Floor", new Vector3(0, -0.5f, 0));
        o.Add<BoxCollider>(b => b.Size = new Vector3(60, 1, 60));
        o.Add<NavSurface>(s => { s.CellSize = 0.5f; s.AgentRadius = 0.3f; });
        return o;
    }

    /// <summary>The camera rig an icon spawns: the marker on its root, a camera a step in front.</summary>
    public static SceneObject IconRig()
    {
        var rig = new SceneObject("IconRig");
        rig.Add<UI3DRendererCam>();
        rig.AddChild("IconCamera", new Vector3(0, 0.45f, -1.3f)).Add<Camera>();
        return rig;
    }

    /// <summary>An inert table (its stack, pool and a bubble of <paramref name="rows"/> rows) at <paramref name="position"/>.</summary>
    public static Table Table(string name, Vector3 position, SceneObject? coinPrefab = null, int rows = 3)
    {
        var root = new SceneObject(name);
        root.Transform.Position = position;
        var stackObj = root.AddChild("Stack", new Vector3(0, 1, 0));
        var stack = stackObj.Add<Stack>(s => { s.stackBase = stackObj.Transform; s.numHigh = 20; });
        var poolObj = root.AddChild("Pool");
        poolObj.Add<BoxCollider>(c => { c.IsTrigger = true; c.Size = new Vector3(3, 2, 3); });
        var pool = poolObj.Add<TablePool>(p => { p.poolType = PoolType.Sink; p.itemType = ItemType.Cooked; p.stack = stack; });
        var bubble = root.AddChild("Bubble", new Vector3(0, 3, 0));
        var rowList = new List<SceneObject>();
        var rig = IconRig();
        for (int i = 0; i < rows; i++)
        {
            var row = bubble.AddChild("Row" + i);
            row.Add<Image>();
            var icon = row.AddChild("Icon");
            var raw = icon.Add<RawImage>();
            icon.Add<UI3DRenderer>(u => { u.rawImage = raw; u.camPrefab = rig; });
            row.AddChild("Count").Add<TextLabel>();
            rowList.Add(row);
        }
        var table = root.Add<Table>(t =>
        {
            t.stack = stack;
            t.tablePool = pool;
            t.uiRoot = bubble;
            t.orderUIRows = rowList;
            t.coinPrefab = coinPrefab;
        });
        pool.table = table;
        return table;
    }

    /// <summary>
    /// A cafe with <paramref name="open"/> active tables (then <paramref name="locked"/> inactive ones), 3 units
    /// apart along X from the origin, a burger cooker not yet bought (so the menu is burgers) and the food manager.
    /// </summary>
    public static Cafe Build(GameFixture f, int open = 1, int locked = 0, int[]? maxOrder = null, int[]? maxCustomer = null,
        bool overrideFirst = false, SceneObject? coinPrefab = null, int firstTableNumOrder = 1, int firstTableNumCustomer = 2)
    {
        var cafe = new Cafe();
        cafe.Burger = new SceneObject("BurgerFood").Add<Food>(d => { d.foodType = FoodType.Burger; d.prefab = new SceneObject(BurgerModel); });
        cafe.Fries = new SceneObject("FriesFood").Add<Food>(d => { d.foodType = FoodType.Fries; d.prefab = new SceneObject(FriesModel); });
        cafe.BurgerItem = KitchenTestWorld.ItemTemplate(ItemType.Cooked, "Burger", food: cafe.Burger);
        cafe.FriesItem = KitchenTestWorld.ItemTemplate(ItemType.Cooked, "Fries", food: cafe.Fries);

        var root = new SceneObject("Cafe");
        var kitchen = root.AddChild("Kitchen");
        var station = kitchen.AddChild("BurgerStation");
        station.AddChild("Cooker").Add<Cooker>(k => k.cookedItemPrefab = cafe.BurgerItem);
        station.SetActive(false);
        for (int i = 0; i < open + locked; i++)
        {
            var t = Table("Table" + i, new Vector3(3 * i, 0, 0), coinPrefab);
            t.Transform.SetParent(root.Transform);
            if (i >= open) t.SceneObject.SetActive(false);
            cafe.Tables.Add(t);
        }
        cafe.Level = root.Add<Level>(l =>
        {
            l.cookerParents = new List<SceneObject> { kitchen };
            l.tables = cafe.Tables;
            l.maxOrderPerCustomerList = new List<int>(maxOrder ?? Array.Empty<int>());
            l.maxCustomerPerTableList = new List<int>(maxCustomer ?? Array.Empty<int>());
            l.overrideFirstTable = overrideFirst;
            l.firstTableNumOrder = firstTableNumOrder;
            l.firstTableNumCustomer = firstTableNumCustomer;
        });
        f.Add(root);
        f.Create("FoodManager").Add<FoodManager>();
        return cafe;
    }

    /// <summary>A live cooked item of the given food, as a carrier would deliver it.</summary>
    public static StackItem Item(SceneObject template, Vector3 at = default) =>
        SceneObject.Spawn(template, at, Quaternion.Identity).GetComponent<StackItem>()!;

    /// <summary>A customer template: agent, obstacle, body, animation driver and crumbs.</summary>
    public static SceneObject CustomerTemplate(string name = "Guest")
    {
        var o = new SceneObject(name);
        o.Add<SphereCollider>(c => { c.Radius = 0.3f; c.Center = new Vector3(0, 0.5f, 0); });
        o.Add<PhysicsBody>(b => { b.UseGravity = false; b.FreezeRotation = true; });
        o.Add<NavAgent>(a => { a.Speed = 6f; a.Acceleration = 40f; a.Radius = 0.3f; });
        o.Add<NavObstacle>(x => x.Radius = 0.4f);
        var model = o.AddChild("Model");
        model.Add<Animator>();
        var skin = model.Add<Skin>();
        var anim = o.Add<HumanoidAnimationControl>(h => h.skin = skin);
        var crumbs = o.AddChild("Crumbs", new Vector3(0, 1, 0.4f)).Add<ParticleEffect>(p => p.Looping = true);
        o.Add<Customer>(c => { c.humanoidAnimationControl = anim; c.eatingParticles = crumbs; });
        return o;
    }

    public static Customer SpawnCustomer(Vector3 at, SceneObject? template = null) =>
        SceneObject.Spawn(template ?? CustomerTemplate(), at, Quaternion.Identity).GetComponent<Customer>()!;

    /// <summary>A coin template worth <paramref name="value"/>: a solid box, a trigger sphere and a body.</summary>
    public static SceneObject CoinTemplate(int value = 1, bool body = false)
    {
        var o = new SceneObject("Coin");
        o.Transform.LocalScale = new Vector3(0.5f);
        o.Add<BoxCollider>(b => b.Size = new Vector3(0.5f, 0.1f, 0.5f));
        o.Add<SphereCollider>(s => { s.IsTrigger = true; s.Radius = 0.5f; });
        if (body) o.Add<PhysicsBody>(b => b.UseGravity = false);
        o.Add<Coin>(c => c.value = value);
        return o;
    }

    /// <summary>The main player: a kinematic carrier tagged "Player" whose model pulses.</summary>
    public static Carrier MainPlayer(GameFixture f, Vector3 at, string name = GameNames.MainPlayer)
    {
        var root = new SceneObject(name) { Tag = GameNames.PlayerTag };
        root.Transform.Position = at;
        root.Add<PhysicsBody>(b => { b.IsKinematic = true; b.UseGravity = false; });
        root.Add<SphereCollider>(c => { c.Radius = 0.4f; c.Center = new Vector3(0, 0.5f, 0); });
        var back = root.AddChild("StackBase", new Vector3(0, 1, -0.5f));
        var stack = back.Add<Stack>(s => { s.stackBase = back.Transform; });
        var model = root.AddChild("Model");
        model.Add<Pulse>(p => { p.frames = 4; p.pulseCurve = t => 1f + t; });
        var carrier = root.Add<Carrier>(p => { p.stack = stack; p.isMainPlayer = true; p.modelRoot = model; });
        f.Add(root);
        return carrier;
    }

    public static CoinCount Balance(GameFixture f) => f.Create(GameNames.CoinCount).Add<CoinCount>();
}

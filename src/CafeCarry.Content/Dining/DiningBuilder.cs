using System.Numerics;
using CafeCarry.Content.Cafes;
using CafeCarry.Content.Characters;
using CafeCarry.Content.Items;
using CafeCarry.Content.Models;
using CafeCarry.Content.Scenes;
using CafeCarry.Content.Zones;
using CafeCarry.Engine;
using CafeCarry.Game.Core;
using CafeCarry.Game.Dining;
using CafeCarry.Game.Hud;
using CafeCarry.Game.Items;
using CafeCarry.Game.Player;
using CafeCarry.Game.Upgrades;

namespace CafeCarry.Content.Dining;

/// <summary>
/// Builds a dining room from its record: each table hidden behind its unlock area (the room's upgrade
/// group reveals the areas in list order), with its chairs, its pile and table pool, its order bubble and
/// its coin; the guests' templates, their spawn point and the customer manager. It registers nothing:
/// the cafe puts the tables into its level.
/// </summary>
public static class DiningBuilder
{
    public const string CustomerManagerName = "CustomerManager";
    public const string CustomerSpawnName = "CustomerSpawn";
    public const string TablePoolName = "TablePool";
    public const string BubbleName = "OrderBubble";
    public const string RowName = "OrderRow";

    /// <summary>The delivery zone round a table: the cook standing beside the table is inside it.</summary>
    public static readonly Vector3 TablePoolSize = new(3.4f, 2f, 3.4f);
    /// <summary>The bubble floats over the guests' heads.</summary>
    public const float BubbleHeight = 1.95f;
    public const float BubbleScale = 0.02f;
    public const float BubbleWidth = 150f;
    public const float RowHeight = 70f;
    public const float RowGap = 6f;
    public const float BubblePadding = 8f;

    /// <param name="foods">The cafe's foods: the bubble has one row per food, so an order of every food fits.</param>
    public static DiningParts Build(SceneObject levelRoot, DiningInfo info, IReadOnlyList<Food> foods)
    {
        if (info.Tables.Count == 0) throw new ArgumentException("A dining room needs at least one table.");
        if (info.Guests.Count == 0) throw new ArgumentException("A dining room needs at least one guest look.");

        var dining = levelRoot.AddChild(info.Name);
        var zonesRoot = dining.AddChild(info.ZonesName);
        var zones = zonesRoot.Add<UpgradeGroup>();
        var rig = GameSystems.IconRig();
        float layerHeight = foods.Count > 0 && foods[0].prefab ? foods[0].prefab!.GetComponent<StackItem>()!.height : ItemCatalog.BurgerHeight;

        var tables = new List<Table>();
        var areas = new List<UnlockArea>();
        for (int i = 0; i < info.Tables.Count; i++)
        {
            var tableInfo = info.Tables[i];
            var table = BuildTable(dining, "Table" + (i + 1), tableInfo, Math.Max(1, foods.Count), rig, layerHeight);
            // Bought later: nothing of the table starts until its area reveals it.
            table.SceneObject.SetActive(false);
            var area = BuyZoneBuilder.UnlockArea(zonesRoot, tableInfo.Area, table.SceneObject, zones);
            zones.upgradeGOs.Add(area.SceneObject);
            tables.Add(table);
            areas.Add(area);
        }

        var guests = new List<SceneObject>();
        for (int i = 0; i < info.Guests.Count; i++) guests.Add(Guest("Guest" + (i + 1), info.Guests[i], info.GuestSpeed));

        dining.Add<PoolReserve>(r => ReserveGuestsAndCoins(r, info.Tables.Count, guests));

        var spawn = dining.AddChild(CustomerSpawnName, info.CustomerSpawn);
        var manager = dining.AddChild(CustomerManagerName).Add<CustomerManager>(m =>
        {
            m.customerPrefabs = new List<SceneObject>(guests);
            m.customerSpawn = spawn.Transform;
            m.tables = new List<Table>(tables);
        });
        return new DiningParts(dining, zones, tables, areas, manager, guests);
    }

    /// <summary>
    /// A table: its object stands at the top's height, so the payment's coin column starts above the top and
    /// falls onto it. Below it the solid body and chairs, the pile on the top, the delivery zone and the bubble.
    /// </summary>
    private static Table BuildTable(SceneObject dining, string name, TableInfo info, int rows, SceneObject iconRig, float layerHeight)
    {
        var surface = MaterialCache.VertexColoured;
        var root = dining.AddChild(name, info.Position + new Vector3(0f, DiningModels.TableHeight, 0f));
        var floor = new Vector3(0f, -DiningModels.TableHeight, 0f);
        root.AddChild("Body", floor)
            .With<MeshRenderer>(r => { r.Mesh = DiningModels.Table; r.SharedMaterial = surface; })
            .With<BoxCollider>(c => { c.Size = DiningModels.TableBlock; c.Center = new Vector3(0f, DiningModels.TableBlock.Y * 0.5f, 0f); });
        if (info.Chairs.Count > 0)
            root.AddChild("Chairs", floor)
                .With<MeshRenderer>(r => { r.Mesh = DiningModels.Chairs(info.Chairs); r.SharedMaterial = surface; });

        var pileObj = root.AddChild("Stack", new Vector3(0f, 0.01f, 0f));
        var stack = pileObj.Add<Stack>(s =>
        {
            s.stackBase = pileObj.Transform;
            s.numRows = 2;
            s.numCols = 2;
            s.numHigh = 6;
            s.itemHeight = layerHeight;
        });
        var pool = root.AddChild(TablePoolName, floor)
            .With<BoxCollider>(c => { c.IsTrigger = true; c.Size = TablePoolSize; c.Center = new Vector3(0f, TablePoolSize.Y * 0.5f, 0f); c.BlocksNavigation = false; })
            .Add<TablePool>(p => { p.poolType = PoolType.Sink; p.itemType = ItemType.Cooked; p.stack = stack; });

        var (bubble, rowList) = Bubble(root, rows, iconRig);
        var table = root.Add<Table>(t =>
        {
            t.stack = stack;
            t.tablePool = pool;
            t.uiRoot = bubble;
            t.orderUIRows = rowList;
            t.coinPrefab = ItemCatalog.CoinPickup;
        });
        pool.table = table;
        return table;
    }

    /// <summary>Guests a table seats at most (groups come in threes at the most).</summary>
    private const int SeatsPerTable = 3;
    /// <summary>Coins a table's pile is built for ahead; a pile left waiting longer builds the rest as it grows.</summary>
    private const int CoinsAheadPerTable = 24;

    /// <summary>
    /// Guests and coins built as the room starts, so the busy room reuses rather than builds in play: every seat
    /// full and the waiting and leaving guests besides, spread over the looks (a look is picked at random, so
    /// each gets twice its share), and a good pile of coins on every table.
    /// </summary>
    private static void ReserveGuestsAndCoins(PoolReserve reserve, int tables, List<SceneObject> guests)
    {
        int alive = tables * SeatsPerTable * 2 + CustomerManager.InitialCustomers;
        int perLook = Math.Max(4, 2 * alive / guests.Count);
        foreach (var guest in guests) reserve.Reserve(guest, perLook);
        reserve.Reserve(ItemCatalog.CoinPickup, tables * CoinsAheadPerTable);
        // A table's payment lies as one group until collected, and the next may come before it is.
        reserve.Reserve(Table.CoinGroupPrefab, tables * 2);
    }

    /// <summary>
    /// The order bubble: a world-space canvas facing the camera, one row per food from the top (a row
    /// hidden when its food is delivered leaves its place empty), each a badge with the food's live icon
    /// and the count still missing.
    /// </summary>
    private static (SceneObject Bubble, List<SceneObject> Rows) Bubble(SceneObject table, int rows, SceneObject iconRig)
    {
        float height = rows * RowHeight + (rows - 1) * RowGap + 2f * BubblePadding;
        var bubble = table.AddChild(BubbleName, new Vector3(0f, BubbleHeight, 0f), null, new Vector3(BubbleScale));
        bubble.With<RectTransform>(r => r.SizeDelta = new Vector2(BubbleWidth, height))
            .With<Canvas>(c => { c.Mode = CanvasMode.WorldSpace; c.FaceCamera = true; });
        Element(bubble, "Back", new Vector3(0f, 0f, 0.5f), new Vector2(BubbleWidth, height))
            .With<Image>(i => { i.Shape = ImageShape.RoundedRectangle; i.Color = Palette.White; });
        // A small tail under the bubble pointing down at the table.
        Element(bubble, "Tail", new Vector3(0f, -height * 0.5f - 6f, 0.5f), new Vector2(22f, 22f))
            .With<Image>(i => { i.Shape = ImageShape.Circle; i.Color = Palette.White; });

        var list = new List<SceneObject>();
        float top = height * 0.5f - BubblePadding - RowHeight * 0.5f;
        for (int i = 0; i < rows; i++)
        {
            var row = Element(bubble, RowName + i, new Vector3(0f, top - i * (RowHeight + RowGap), -0.4f), new Vector2(BubbleWidth - 2f * BubblePadding, RowHeight));
            row.With<Image>(img => { img.Shape = ImageShape.RoundedRectangle; img.Color = Palette.Cream; });
            var icon = Element(row, "Icon", new Vector3(-34f, 0f, -0.8f), new Vector2(64f, 64f));
            var raw = icon.Add<RawImage>();
            icon.Add<UI3DRenderer>(u => { u.rawImage = raw; u.camPrefab = iconRig; });
            Element(row, "Count", new Vector3(36f, 0f, -0.8f), new Vector2(64f, RowHeight))
                .With<TextLabel>(t => { t.Text = "0"; t.FontSize = 44f; t.Bold = true; t.Color = Palette.Ink; t.Align = TextAlign.Center; });
            list.Add(row);
        }
        return (bubble, list);
    }

    private static SceneObject Element(SceneObject parent, string name, Vector3 localPosition, Vector2 size) =>
        parent.AddChild(name, localPosition).With<RectTransform>(r =>
        {
            r.SizeDelta = size;
            r.AnchoredPosition = new Vector2(localPosition.X, localPosition.Y);
        });

    /// <summary>
    /// A guest template: walks the grid, becomes an obstacle while seated, a body made kinematic at the
    /// table, the shared character animation and crumbs while eating.
    /// </summary>
    private static SceneObject Guest(string name, GuestLook look, float speed)
    {
        var o = new SceneObject(name);
        o.Add<SphereCollider>(c => { c.Radius = 0.35f; c.Center = new Vector3(0f, 0.9f, 0f); });
        o.Add<PhysicsBody>(b => { b.UseGravity = false; b.FreezeRotation = true; });
        o.Add<NavAgent>(a => { a.Speed = speed; a.Acceleration = 24f; a.AngularSpeed = 540f; a.Radius = 0.3f; });
        o.Add<NavObstacle>(x => x.Radius = 0.4f);
        var model = CharacterModel.Build(look.Body);
        model.Transform.SetParent(o.Transform, false);
        if (look.Hat != HatStyle.None)
            model.Transform.FindDeep(BoneNames.Head)!.SceneObject.AddChild("Hat")
                .With<MeshRenderer>(r => { r.Mesh = DiningModels.Hat(look.Hat, look.HatColour); r.SharedMaterial = MaterialCache.VertexColoured; });
        var anim = o.Add<HumanoidAnimationControl>(h => h.skin = model.GetComponent<Skin>());
        var crumbs = o.AddChild("Crumbs", new Vector3(0f, 1.35f, 0.3f)).Add<ParticleEffect>(p =>
        {
            p.Looping = true;
            p.EmissionRate = 14f;
            p.Lifetime = 0.6f;
            p.StartSpeed = 1.2f;
            p.StartSize = 0.06f;
            p.StartColor = Palette.Sand;
            p.EndColor = Palette.Sand.WithAlpha(0f);
        });
        o.Add<Customer>(c => { c.humanoidAnimationControl = anim; c.eatingParticles = crumbs; });
        // Guests come and go all session: a guest who has left is reused for a later one.
        o.Add<Pooled>();
        return o;
    }
}

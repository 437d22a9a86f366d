using System.Globalization;
using System.Numerics;
using CafeCarry.Engine;
using CafeCarry.Game.Core;
using CafeCarry.Game.Guidance;
using CafeCarry.Game.Hud;
using CafeCarry.Game.Items;

namespace CafeCarry.Game.Dining;

/// <summary>
/// A cafe table: open until the customer manager hands it a group, which it seats on a ring around itself.
/// It orders when the first guest comes near, shows the order in its bubble, feeds guests from its stack
/// one item each per frame, pays a column of coins when everything is delivered and eaten, and opens again
/// once the last coin of that payment has been collected. Nothing of it is saved.
/// </summary>
public class Table : Component
{
    public Stack? stack;
    public TablePool? tablePool;
    /// <summary>The order bubble.</summary>
    public SceneObject? uiRoot;
    public List<Image?> icons = new();
    public List<TextLabel?> countTexts = new();
    /// <summary>The bubble's rows in display order; each holds a <see cref="UI3DRenderer"/>, a text label and an image below it.</summary>
    public List<SceneObject> orderUIRows = new();
    public SceneObject? coinPrefab;
    public bool IsOpen { get; private set; }
    public List<Customer> customers = new();
    public bool hasOrdered;
    public bool hasPayed;
    private Dictionary<Food, int> orders = new();
    public int coinsSpawned;
    public int numFoodOrdered;
    public int totalNumOrders;
    public bool haveAllOrdersBeenFilled;

    public const float SeatRadius = 1f;
    public const float OrderDistance = 2f;
    public const float MinPayPerItem = 2.5f;
    public const float MaxPayPerItem = 3f;
    public const float FirstCoinHeight = 0.5f;
    public const float CoinSpacing = 0.3f;
    /// <summary>Upper bound (exclusive) of items per guest when the level gives no list.</summary>
    public const int DefaultOrderBound = 6;
    public const int MinOrderPerCustomer = 2;

    private readonly List<UI3DRenderer?> rowRenderers = new();
    private readonly List<Food?> rowFoods = new();
    private readonly List<Food> foodOptions = new();

    protected override void OnStart()
    {
        IsOpen = true;
        icons.Clear();
        countTexts.Clear();
        rowRenderers.Clear();
        rowFoods.Clear();
        for (int i = 0; i < orderUIRows.Count; i++)
        {
            var row = orderUIRows[i];
            countTexts.Add(row ? row.GetComponentInChildren<TextLabel>(true) : null);
            icons.Add(row ? row.GetComponentInChildren<Image>(true) : null);
            rowRenderers.Add(row ? row.GetComponentInChildren<UI3DRenderer>(true) : null);
            rowFoods.Add(null);
        }
        if (uiRoot) uiRoot!.SetActive(false);
    }

    /// <summary>Seats the group; the table keeps its own list of it, so the caller may reuse the one it passed.</summary>
    public void AddCustomers(List<Customer> customers)
    {
        if (!ReferenceEquals(this.customers, customers))
        {
            this.customers.Clear();
            this.customers.AddRange(customers);
        }
        customers = this.customers;
        int n = customers.Count;
        var centre = Transform.Position;
        for (int i = 0; i < n; i++)
        {
            float angle = (float)i / n * MathF.PI * 2f;
            var seat = new Vector3(centre.X + MathF.Cos(angle) * SeatRadius, 0f, centre.Z + MathF.Sin(angle) * SeatRadius);
            if (customers[i]) customers[i].AssignTable(this, seat);
        }
        IsOpen = false;
    }

    public void ReportCustomerAtTable()
    {
        if (!IsOpen && !hasOrdered) Order();
    }

    private void Order()
    {
        orders.Clear();
        hasOrdered = true;
        int a = GetNumOrders();
        // Only items with a food count: a scene with no menu must not be paid for food it never ordered.
        numFoodOrdered = 0;
        if (uiRoot) uiRoot!.SetActive(true);
        for (int i = 0; i < a; i++)
        {
            var food = GetRandFood();
            if (!food) continue;
            orders[food!] = orders.TryGetValue(food!, out int n) ? n + 1 : 1;
            numFoodOrdered++;
        }
        if (tablePool) tablePool!.Setup(orders);
        UpdateUI();
    }

    public int GetNumOrders()
    {
        totalNumOrders++;
        var level = Level.CurrentLevel;
        int active = ActiveTables(level);
        int guests = customers.Count;
        if (level && active == 1 && level!.overrideFirstTable && totalNumOrders == 1)
            return guests * level.firstTableNumOrder;
        var list = level ? level!.maxOrderPerCustomerList : null;
        int bound = list != null && list.Count > 0 ? list[Math.Clamp(active - 1, 0, list.Count - 1)] + 1 : DefaultOrderBound;
        return guests * Rng.Range(MinOrderPerCustomer, bound);
    }

    /// <summary>Tables of the current level that are active in the scene.</summary>
    internal static int ActiveTables(Level? level)
    {
        if (!level) return 0;
        var tables = level!.GetTables();
        int n = 0;
        for (int i = 0; i < tables.Count; i++)
            if (tables[i] && tables[i].SceneObject.activeInHierarchy) n++;
        return n;
    }

    private Food? GetRandFood()
    {
        var menu = FoodManager.Instance;
        if (!menu) return null;
        var options = menu!.GetFoodOptions(this, foodOptions);
        if (options.Count == 0) return null;
        return options[Rng.Range(0, options.Count)];
    }

    /// <summary>One row per ordered food; a food delivered in full hides its row and the others keep theirs.</summary>
    public virtual void UpdateUI()
    {
        int r = 0;
        foreach (var (food, count) in orders)
        {
            if (r >= orderUIRows.Count) break;
            var row = orderUIRows[r];
            if (row) row.SetActive(true);
            SetUpIcon(r, food);
            var text = r < countTexts.Count ? countTexts[r] : null;
            if (text) text!.Text = Digits(count);
            if (count <= 0 && row) row.SetActive(false);
            r++;
        }
        for (; r < orderUIRows.Count; r++)
            if (orderUIRows[r]) orderUIRows[r].SetActive(false);
    }

    /// <summary>Films the food once per row and food: the icon cache already shares by name, and an unnamed model would otherwise get a new rig on every refresh.</summary>
    private void SetUpIcon(int r, Food food)
    {
        if (r >= rowRenderers.Count || !rowRenderers[r] || !food.prefab) return;
        if (ReferenceEquals(rowFoods[r], food)) return;
        rowFoods[r] = food;
        rowRenderers[r]!.Setup(food.prefab!, food.prefab!.Name);
    }

    protected override void OnUpdate()
    {
        if (IsOpen) return;
        if (!hasOrdered)
        {
            var centre = Transform.Position;
            for (int i = 0; i < customers.Count; i++)
            {
                var c = customers[i];
                if (c && Vector3.Distance(c.Transform.Position, centre) < OrderDistance)
                {
                    Order();
                    break;
                }
            }
        }
        if (IsOpen || !hasOrdered || hasPayed) return;

        for (int i = 0; i < customers.Count; i++)
        {
            var c = customers[i];
            if (!c || c.state == Customer.State.Eating) continue;
            if (!stack || stack!.Count < 1) continue;
            var item = stack.RemoveBottomItemOfType(ItemType.Cooked);
            if (item) c.Feed(item!.SceneObject);
        }

        haveAllOrdersBeenFilled = true;
        foreach (var kv in orders)
            if (kv.Value > 0) { haveAllOrdersBeenFilled = false; break; }
        if (!haveAllOrdersBeenFilled) return;

        if (uiRoot) uiRoot!.SetActive(false);
        for (int i = 0; i < customers.Count; i++)
            if (customers[i] && customers[i].state != Customer.State.AtTable) return;
        Pay();
    }

    public void Pay()
    {
        hasPayed = true;
        if (uiRoot) uiRoot!.SetActive(false);
        int coins = (int)(Rng.Range(MinPayPerItem, MaxPayPerItem) * numFoodOrdered);

        var scene = SceneObject.Scene;
        int spawned = 0;
        if (coins > 0 && coinPrefab && scene != null)
        {
            var group = SceneObject.Spawn(CoinGroupTemplate.Value).GetComponent<CoinGroup>()!;
            var centre = Transform.Position;
            var rotation = coinPrefab!.Transform.Rotation;
            for (int i = 0; i < coins; i++)
            {
                var obj = SpawnCoin(centre + Vector3.UnitY * (i * CoinSpacing + FirstCoinHeight), rotation);
                var coin = obj.GetComponent<Coin>();
                if (!coin) continue;
                coin!.table = this;
                coin.coinGroup = group;
                group.AddCoin(coin);
                spawned++;
            }
        }
        // Only coins that exist can be reported collected; a payment of none would keep the table shut for good.
        coinsSpawned = spawned;

        for (int i = 0; i < customers.Count; i++)
            if (customers[i]) customers[i].Leave();
        // Guests are pooled: the table lets go of them as they leave.
        customers.Clear();
        orders.Clear();

        if (LevelManager.Instance && LevelManager.Instance!.LevelNumber == 0 && Tutorial.Instance)
            Tutorial.Instance!.ReportPay();
        if (spawned == 0) ClearTable();
    }

    /// <summary>The template of a payment's group of coins (pooled), for a dining room to build copies of ahead.</summary>
    public static SceneObject CoinGroupPrefab => CoinGroupTemplate.Value;

    // Every payment's group of coins; reused once its coins are gone.
    private static readonly Lazy<SceneObject> CoinGroupTemplate = new(static () =>
    {
        var o = new SceneObject("CoinGroup");
        o.Add<CoinGroup>();
        o.Add<Pooled>();
        return o;
    });

    /// <summary>Where the payment's coins come from; the single place a coin pool would plug in.</summary>
    protected virtual SceneObject SpawnCoin(Vector3 position, Quaternion rotation) =>
        SceneObject.Spawn(coinPrefab!, position, rotation);

    public void ReportCoinCollected()
    {
        coinsSpawned--;
        if (coinsSpawned <= 0) ClearTable();
    }

    public void ClearTable()
    {
        IsOpen = true;
        hasOrdered = false;
        if (uiRoot) uiRoot!.SetActive(false);
        hasPayed = false;
    }

    /// <summary>The live order map, shared with the table pool.</summary>
    public Dictionary<Food, int> GetOrders() => orders;

    public void UpdateOrder(Dictionary<Food, int> orders)
    {
        this.orders = orders;
        UpdateUI();
    }

    public bool HaveAllOrdersBeenFilled() => haveAllOrdersBeenFilled;

    private static readonly string[] smallNumbers = MakeSmallNumbers(100);

    private static string[] MakeSmallNumbers(int n)
    {
        var s = new string[n];
        for (int i = 0; i < n; i++) s[i] = i.ToString(CultureInfo.InvariantCulture);
        return s;
    }

    /// <summary>Order counts are small: their labels come from a fixed table instead of a new string per delivery.</summary>
    private static string Digits(int n) => n >= 0 && n < smallNumbers.Length ? smallNumbers[n] : n.ToString(CultureInfo.InvariantCulture);
}

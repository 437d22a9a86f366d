using System.Collections;
using System.Numerics;
using CafeCarry.Engine;
using CafeCarry.Game.Core;
using CafeCarry.Game.Dining;
using CafeCarry.Game.Kitchen;
using CafeCarry.Game.Upgrades;

namespace CafeCarry.Game.Staff;

/// <summary>
/// A hired hand that carries cooked food: it loads up at the unlocked cooker holding the most food some
/// table wants, then serves the last table in the list that wants that food. With nothing wanted it waits
/// at home; when only other foods are wanted for too long it throws its load away and starts over. Its
/// carrier does the trading; this only picks where to walk. Speed and load size follow its upgrade point.
/// </summary>
public sealed class Waiter : Component
{
    public enum TargetType { Table = 0, Cooker = 1 }

    public List<Cooker> cookers = new();
    public List<Table> tables = new();
    /// <summary>Where it last set out for; infinitely far while it has not chosen yet.</summary>
    public Vector3 target = new(float.NegativeInfinity);
    public Player.Player? player;
    public NavAgent? agent;
    public Table? targetTable;
    /// <summary>The food it serves: that of the cooker it last chose.</summary>
    public Food? currFood;
    /// <summary>Carrying capacity per upgrade level (the last one serves for higher levels).</summary>
    public List<int> stackUpgradeSizes = new();
    /// <summary>Walking speed per upgrade level (the last one serves for higher levels).</summary>
    public List<float> upgradeSpeeds = new();
    public TargetType targetType = TargetType.Table;
    /// <summary>Home: where it stood at setup, and where it waits for orders.</summary>
    public Vector3 waitPos;
    public int lvlNum;
    public Upgradable? upgradable;
    public Cooker? currCooker;
    public bool waitingForTable;

    public const float StartDelay = 0.25f;
    public const float CookerArriveDistance = 0.25f;
    public const float TableArriveDistance = 1.75f;
    /// <summary>How long a table search waits for a taker of the carried food while other foods are wanted.</summary>
    public const float GiveUpTime = 3f;
    public const float RecheckInterval = 0.25f;
    /// <summary>How far from a table its walkable stand point may lie.</summary>
    public const float TableSearchRadius = 4f;
    /// <summary>The child of a cooker where waiters stand.</summary>
    public const string CookerTargetName = "WaiterTarget";

    public const string CookerLine = "Go to cooker";
    public const string TableLine = "Go to table";

    private static readonly WaitForSeconds Recheck = new(RecheckInterval);

    private double startWaitTime;
    /// <summary>The search still waiting at home; at most one runs.</summary>
    private Routine? seeking;
    private readonly List<Food> foodOrders = new();

    // A waiter with nothing to carry at an empty cooker whose food is wanted goes through both choices every
    // frame; the log notes a choice only when it is not the same one repeated from the frame before.
    private int cookerLineFrame = int.MinValue;
    private int tableLineFrame = int.MinValue;
    private Cooker? loggedCooker;
    private Table? loggedTable;

    internal bool IsSeeking => seeking != null && seeking.IsRunning;

    protected override void OnEnable()
    {
        Setup();
        Invoke(GoToCooker, StartDelay);
    }

    protected override void OnStart()
    {
        // The point may start after this; its saved level must be in place before the first frame applies it.
        var point = GetComponentInParent<Upgradable>(true);
        if (point) point!.EnsureLoaded();
        Setup();
    }

    public void Setup()
    {
        agent = GetComponent<NavAgent>();
        player = GetComponent<Player.Player>();
        upgradable = GetComponentInParent<Upgradable>(true);
        waitPos = Transform.Position;
        var level = Level.CurrentLevel;
        if (level)
        {
            cookers = level!.GetCookers();
            tables = level.GetTables();
        }
        UpdateLevelNum();
    }

    public void UpdateLevelNum()
    {
        int n = upgradable ? upgradable!.GetUpgradeNum() : 0;
        StaffLevel.Apply(n, agent, player, upgradeSpeeds, stackUpgradeSizes);
        lvlNum = n;
    }

    /// <summary>Walks to <paramref name="pos"/>; the carrier's own per-frame work rests until it arrives (its trading goes on).</summary>
    public void UpdateTarget(Vector3 pos)
    {
        target = pos;
        if (agent) agent!.SetDestination(pos);
        if (player) player!.Enabled = false;
    }

    /// <summary>Every food some table still wants, once each, in order of first appearance. The list is reused.</summary>
    public List<Food> GetFoodOrders()
    {
        foodOrders.Clear();
        for (int i = 0; i < tables.Count; i++)
        {
            var t = tables[i];
            if (!t) continue;
            foreach (var (food, count) in t.GetOrders())
                if (count >= 1 && food && !Contains(foodOrders, food)) foodOrders.Add(food);
        }
        return foodOrders;
    }

    public int GetMatchFoodOrderCount(Table? t)
    {
        if (!t || !currFood) return 0;
        return t!.GetOrders().TryGetValue(currFood!, out int n) ? n : 0;
    }

    /// <summary>The last unlocked table in the list that wants the food being served; null if none does.</summary>
    public Table? FindMatchingTable()
    {
        Table? found = null;
        for (int i = 0; i < tables.Count; i++)
        {
            var t = tables[i];
            if (t && t.SceneObject.activeInHierarchy && GetMatchFoodOrderCount(t) >= 1) found = t;
        }
        return found;
    }

    public void GoToCooker()
    {
        StopSeeking();
        targetType = TargetType.Cooker;
        if (cookers.Count == 0)
        {
            LogCooker(null);
            return;
        }
        var wanted = GetFoodOrders();
        int best = 0, chosen = 0;
        for (int i = 0; i < cookers.Count; i++)
        {
            var c = cookers[i];
            if (!c || !c.SceneObject.activeInHierarchy || !c.cookedStack) continue;
            int count = c.cookedStack!.Count;
            if (count > best && Contains(wanted, FoodOf(c)))
            {
                best = count;
                chosen = i;
            }
        }
        var cooker = cookers[chosen];
        LogCooker(cooker);
        if (!cooker) return;
        currFood = FoodOf(cooker);
        currCooker = cooker;
        UpdateTarget(StandPoint(cooker));
    }

    /// <summary>Starts looking for a table that wants the carried food.</summary>
    public void GoToTable()
    {
        StopSeeking();
        targetType = TargetType.Table;
        startWaitTime = Time.ClockAsDouble;
        // The first look either finds a table or waits at home; giving up takes longer than no time at all.
        bool wait = CheckTables();
        LogTable(wait ? null : targetTable);
        if (wait) seeking = StartRoutine(IGoToTable());
    }

    /// <summary>The table search while it waits at home: it looks again every 0.25 s until it can leave.</summary>
    public IEnumerator IGoToTable()
    {
        do yield return Recheck;
        while (CheckTables());
    }

    /// <summary>One look at the tables; true while the waiter has to keep waiting at home.</summary>
    private bool CheckTables()
    {
        var table = FindMatchingTable();
        if (!AnyFoodWanted() || (!table && Time.ClockAsDouble - startWaitTime < GiveUpTime))
        {
            waitingForTable = true;
            if (agent) agent!.SetDestination(waitPos);
            return true;
        }
        if (!table)
        {
            ThrowLoadAway();
            // This search is over; the choice that follows must not stop it from inside.
            seeking = null;
            GoToCooker();
            return false;
        }
        waitingForTable = false;
        targetTable = table;
        UpdateTarget(TableStandPoint(table!));
        return false;
    }

    protected override void OnUpdate()
    {
        var stack = player ? player!.stack : null;
        var pos = Transform.Position;
        if (targetType == TargetType.Cooker && Vector3.Distance(pos, target) < CookerArriveDistance)
        {
            if (player) player!.Enabled = true;
            bool full = stack && stack!.Count >= stack.maxNumItems;
            if (full || !currCooker || currCooker!.GetTotalItemsCount() == 0) GoToTable();
        }
        if (!waitingForTable && targetType == TargetType.Table)
        {
            bool empty = !stack || stack!.Count == 0;
            if (Vector3.Distance(pos, target) < TableArriveDistance)
            {
                if (empty) GoToCooker();
                else if (GetMatchFoodOrderCount(targetTable) == 0) GoToTable();
            }
            else if (empty) GoToCooker();
        }
        int n = upgradable ? upgradable!.GetUpgradeNum() : 0;
        if (lvlNum != n) UpdateLevelNum();
    }

    /// <summary>Food nobody takes is destroyed outright, not carried to a trash can.</summary>
    private void ThrowLoadAway()
    {
        var stack = player ? player!.stack : null;
        if (stack)
        {
            while (stack!.Count > 0)
            {
                var item = stack.RemoveTopItem();
                if (item) EngineObject.Destroy(item!.SceneObject);
            }
        }
        var anim = player ? player!.humanoidAnimationControl : null;
        if (anim) anim!.StopUpperBodyAction();
    }

    private void StopSeeking()
    {
        if (seeking == null) return;
        seeking.Stop();
        seeking = null;
        waitingForTable = false;
    }

    private bool AnyFoodWanted()
    {
        for (int i = 0; i < tables.Count; i++)
        {
            var t = tables[i];
            if (!t) continue;
            foreach (var (food, count) in t.GetOrders())
                if (count >= 1 && food) return true;
        }
        return false;
    }

    private void LogCooker(Cooker? chosen)
    {
        int frame = Time.FrameCount;
        bool repeat = cookerLineFrame >= frame - 1 && ReferenceEquals(loggedCooker, chosen);
        cookerLineFrame = frame;
        loggedCooker = chosen;
        if (!repeat) DevLog.Log(CookerLine);
    }

    private void LogTable(Table? found)
    {
        int frame = Time.FrameCount;
        bool repeat = tableLineFrame >= frame - 1 && ReferenceEquals(loggedTable, found);
        tableLineFrame = frame;
        loggedTable = found;
        if (!repeat) DevLog.Log(TableLine);
    }

    private static Food? FoodOf(Cooker cooker)
    {
        var prefab = cooker.cookedItemPrefab;
        var link = prefab ? prefab!.GetComponent<FoodLinker>() : null;
        return link ? link!.food : null;
    }

    private static bool Contains(List<Food> foods, Food? food)
    {
        if (!food) return false;
        for (int i = 0; i < foods.Count; i++)
            if (ReferenceEquals(foods[i], food)) return true;
        return false;
    }

    private static Vector3 StandPoint(Cooker cooker)
    {
        var spot = cooker.Transform.Find(CookerTargetName);
        return spot ? spot!.Position : cooker.Transform.Position;
    }

    /// <summary>The walkable point nearest the table, or the table itself when none lies close enough.</summary>
    private static Vector3 TableStandPoint(Table table)
    {
        var at = table.Transform.Position;
        return Runtime.Current.Navigation.SamplePosition(at, TableSearchRadius, out var hit) ? hit : at;
    }
}

using System.Collections;
using CafeCarry.Engine;
using CafeCarry.Game.Dining;
using CafeCarry.Game.Items;
using CafeCarry.Game.Player;

namespace CafeCarry.Game.Core;

/// <summary>
/// The registry on a cafe template's root: its stations and tuning lists. It registers itself as the
/// current level on creation (inside the level manager's spawn) and, two frames after its first frame,
/// shows the starting coins only if no cooker runs or no table is open.
/// </summary>
public sealed class Level : Component
{
    public static Level? CurrentLevel;

    /// <summary>Every table, locked ones included; the last active one gets foods ahead of their cookers.</summary>
    public List<Table> tables = new();
    public List<SceneObject> cookerParents = new();
    public List<GarbageCan> garbageCans = new();
    public SceneObject? startCoins;
    public MainPlayerUpgradable? mainPlayerUpgradable;
    /// <summary>Entry i: most items per seated customer while i + 1 tables are active (the last serves for more).</summary>
    public List<int> maxOrderPerCustomerList = new();
    /// <summary>Entry i: largest group sent to one table while i + 1 tables are active (the last serves for more).</summary>
    public List<int> maxCustomerPerTableList = new();
    public bool overrideFirstTable;
    public int firstTableNumOrder = 1;
    public int firstTableNumCustomer = 2;
    public Transform? playerSpawnPos;

    protected override void OnCreate()
    {
        CurrentLevel = this;
        if (startCoins) startCoins!.SetActive(false);
    }

    protected override void OnStart()
    {
        StartRoutine(DecideStartCoins());
    }

    public List<Table> GetTables() => tables;
    public List<GarbageCan> GetGarbageCans() => garbageCans;

    /// <summary>Waits until the buy zones have replayed their saved unlocks, then counts what they revealed.</summary>
    private IEnumerator DecideStartCoins()
    {
        yield return null;
        yield return null;
        if (!startCoins) yield break;
        int activeTables = 0;
        for (int i = 0; i < tables.Count; i++)
            if (tables[i] && tables[i].SceneObject.activeInHierarchy) activeTables++;
        startCoins!.SetActive(activeTables < 1);
    }
}

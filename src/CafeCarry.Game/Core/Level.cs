using System.Collections;
using CafeCarry.Engine;
using CafeCarry.Game.Dining;
using CafeCarry.Game.Items;
using CafeCarry.Game.Kitchen;
using CafeCarry.Game.Player;
using CafeCarry.Game.Upgrades;

namespace CafeCarry.Game.Core;

/// <summary>
/// The registry on a cafe template's root: its stations and tuning lists. It registers itself as the
/// current level on creation (inside the level manager's spawn) and, two frames after its first frame,
/// shows the starting coins only if no cooker runs or no table is open.
/// </summary>
public sealed class Level : Component
{
    private static readonly WorldLocal<Level?> currentLevel = new();
    /// <summary>The level of the running world's scene (one per world, overwritten by the next scene).</summary>
    public static Level? CurrentLevel { get => currentLevel.Value; set => currentLevel.Value = value; }

    /// <summary>Every table, locked ones included; the last active one gets foods ahead of their cookers.</summary>
    public List<Table> tables = new();
    public List<SceneObject> cookerParents = new();
    public List<Truck> trucks = new();
    public List<GarbageCan> garbageCans = new();
    public SceneObject? startCoins;
    public MainPlayerUpgradable? mainPlayerUpgradable;
    /// <summary>Every cooker under <see cref="cookerParents"/>, locked ones included, collected on creation.</summary>
    private List<Cooker> cookers = new();
    /// <summary>Entry i: most items per seated customer while i + 1 tables are active (the last serves for more).</summary>
    public List<int> maxOrderPerCustomerList = new();
    /// <summary>Entry i: largest group sent to one table while i + 1 tables are active (the last serves for more).</summary>
    public List<int> maxCustomerPerTableList = new();
    public bool overrideFirstTable;
    public int firstTableNumOrder = 1;
    public int firstTableNumCustomer = 2;
    /// <summary>The buy zone whose purchase completes the cafe.</summary>
    public UnlockArea? levelCompleteArea;
    public Transform? playerSpawnPos;

    protected override void OnCreate()
    {
        CurrentLevel = this;
        cookers.Clear();
        for (int i = 0; i < cookerParents.Count; i++)
            if (cookerParents[i]) cookerParents[i].GetComponentsInChildren(cookers, true);
        if (startCoins) startCoins!.SetActive(false);
    }

    protected override void OnStart()
    {
        StartRoutine(DecideStartCoins());
    }

    public List<Table> GetTables() => tables;
    public List<Cooker> GetCookers() => cookers;
    public List<Truck> GetTrucks() => trucks;
    public List<GarbageCan> GetGarbageCans() => garbageCans;

    /// <summary>Waits until the buy zones have replayed their saved unlocks, then counts what they revealed.</summary>
    private IEnumerator DecideStartCoins()
    {
        yield return null;
        yield return null;
        if (!startCoins) yield break;
        // A cooker counts by its own flag: one whose station is still locked sits under an inactive parent.
        int activeCookers = 0;
        for (int i = 0; i < cookers.Count; i++)
            if (cookers[i] && cookers[i].SceneObject.activeSelf) activeCookers++;
        int activeTables = 0;
        for (int i = 0; i < tables.Count; i++)
            if (tables[i] && tables[i].SceneObject.activeInHierarchy) activeTables++;
        startCoins!.SetActive(activeCookers < 1 || activeTables < 1);
    }
}

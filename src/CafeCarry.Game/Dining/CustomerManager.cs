using System.Numerics;
using CafeCarry.Engine;
using CafeCarry.Game.Core;

namespace CafeCarry.Game.Dining;

/// <summary>
/// Keeps a queue of waiting customers near the spawn point and hands each open table a group from its
/// front, topping the queue up with two or three newcomers whenever it runs low. Customers are spawned
/// only then (and three before the first frame); the per-frame pass allocates nothing else.
/// </summary>
public sealed class CustomerManager : Component
{
    public List<Table> tables = new();
    public List<Customer> customers = new();
    /// <summary>Customer templates, each carrying a <see cref="Customer"/>.</summary>
    public List<SceneObject> customerPrefabs = new();
    public Transform? mainPlayer;
    public Transform? customerSpawn;
    public bool isFirstCustomer = true;

    public const int InitialCustomers = 3;
    public const float SpawnHalfWidth = 2f;
    /// <summary>Upper bound (exclusive) of a group when the level gives no list.</summary>
    public const int DefaultGroupBound = 4;
    public const int RefillBelow = 1;

    // Each group is handed over in this list and copied by its table: a group costs nothing to form.
    private readonly List<Customer> groupScratch = new();

    protected override void OnStart()
    {
        for (int i = 0; i < InitialCustomers; i++) SpawnNew();
        var level = Level.CurrentLevel;
        if (level) tables = level!.GetTables();
    }

    protected override void OnUpdate()
    {
        for (int t = 0; t < tables.Count; t++)
        {
            var table = tables[t];
            if (!table || !table.SceneObject.activeSelf || !table.IsOpen || customers.Count == 0) continue;
            int n = GetNumCustomers();
            var group = groupScratch;
            group.Clear();
            for (int i = 0; i < n; i++) group.Add(customers[i]);
            customers.RemoveRange(0, n);
            table.AddCustomers(group);
            group.Clear();
            if (customers.Count <= RefillBelow)
                for (int i = 0; i < Rng.Range(2, 4); i++) SpawnNew();
        }
    }

    public int GetNumCustomers()
    {
        var level = Level.CurrentLevel;
        int active = Table.ActiveTables(level);
        if (active == 1 && isFirstCustomer && level && level!.overrideFirstTable)
        {
            isFirstCustomer = false;
            // A group of none would close the table with nobody to seat.
            return Math.Min(Math.Max(1, level.firstTableNumCustomer), customers.Count);
        }
        isFirstCustomer = false;
        var list = level ? level!.maxCustomerPerTableList : null;
        int bound = list != null && list.Count > 0 ? list[Math.Clamp(active - 1, 0, list.Count - 1)] + 1 : DefaultGroupBound;
        return Math.Min(Rng.Range(1, bound), customers.Count);
    }

    private void SpawnNew()
    {
        if (customerPrefabs.Count == 0) return;
        var template = customerPrefabs[Rng.Range(0, customerPrefabs.Count)];
        var centre = customerSpawn ? customerSpawn!.Position : Transform.Position;
        float x = Rng.Range(-SpawnHalfWidth, SpawnHalfWidth);
        float z = Rng.Range(-SpawnHalfWidth, SpawnHalfWidth);
        if (!template) return;
        var customer = SceneObject.Spawn(template, centre + new Vector3(x, 0f, z), Quaternion.Identity).GetComponent<Customer>();
        if (!customer) return;
        customers.Add(customer!);
        customer!.lookAt = mainPlayer;
    }
}

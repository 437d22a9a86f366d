using System.Collections;
using System.Numerics;
using CafeCarry.Engine;
using CafeCarry.Game.Core;
using CafeCarry.Game.Kitchen;
using CafeCarry.Game.Upgrades;

namespace CafeCarry.Game.Staff;

/// <summary>
/// A hired hand that carries raw ingredients: it fills up at the truck with the most unloaded items,
/// then empties its load into the unlocked cooker with the fewest raw items (ties broken from a random
/// start, so several unloaders spread out), and waits while no cooker is unlocked. Its carrier does the
/// trading; this only picks where to walk. Speed and load size follow its upgrade point's level.
/// </summary>
public sealed class Unloader : Component
{
    public enum TargetType { Cooker = 0, Truck = 1 }

    public NavAgent? agent;
    /// <summary>Where it last set out for; infinitely far while it has not chosen yet.</summary>
    public Vector3 target = new(float.NegativeInfinity);
    public Player.Player? player;
    public List<Cooker> cookers = new();
    public List<Truck> trucks = new();
    public Cooker? targetCooker;
    /// <summary>Carrying capacity per upgrade level (the last one serves for higher levels).</summary>
    public List<int> stackUpgradeSizes = new();
    /// <summary>Walking speed per upgrade level (the last one serves for higher levels).</summary>
    public List<float> upgradeSpeeds = new();
    public Upgradable? upgradable;
    public TargetType targetType = TargetType.Cooker;
    public int lvlNum;

    public const float StartDelay = 0.25f;
    public const float ArriveDistance = 0.25f;
    /// <summary>A cooker is chosen only with fewer raw items than this.</summary>
    public const int CookerBar = 100;
    public const float PollInterval = 0.25f;
    /// <summary>The child of a cooker where unloaders stand.</summary>
    public const string CookerTargetName = "UnloaderTarget";

    private static readonly WaitForSeconds Poll = new(PollInterval);
    /// <summary>The running wait for an unlocked cooker; one is enough however often the choice comes up empty.</summary>
    private Routine? waiting;

    internal bool IsWaitingForCooker => waiting != null && waiting.IsRunning;

    protected override void OnEnable()
    {
        Setup();
        Invoke(GoToTruck, StartDelay);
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
        var level = Level.CurrentLevel;
        if (level)
        {
            cookers = level!.GetCookers();
            trucks = level.GetTrucks();
        }
        UpdateLevelNum();
    }

    public void UpdateLevelNum()
    {
        int n = upgradable ? upgradable!.GetUpgradeNum() : 0;
        StaffLevel.Apply(n, agent, player, upgradeSpeeds, stackUpgradeSizes);
        lvlNum = n;
    }

    public void UpdateTarget(Vector3 pos)
    {
        target = pos;
        if (agent) agent!.SetDestination(pos);
    }

    public void GoToTruck()
    {
        DevLog.Log("Go to truck");
        targetType = TargetType.Truck;
        if (trucks.Count == 0) return;
        int best = 0, chosen = 0;
        for (int i = 0; i < trucks.Count; i++)
        {
            var t = trucks[i];
            if (!t || !t.Enabled || !t.unloadedRawStack) continue;
            int count = t.unloadedRawStack!.Count;
            if (count > best)
            {
                best = count;
                chosen = i;
            }
        }
        var truck = trucks[chosen];
        if (!truck) return;
        UpdateTarget(truck.unloaderTarget ? truck.unloaderTarget!.Position : truck.Transform.Position);
    }

    public void GoToCooker()
    {
        targetType = TargetType.Cooker;
        DevLog.Log("Go to cooker");
        int n = cookers.Count;
        if (n == 0) return;
        int start = Rng.Range(0, n);
        int best = CookerBar, chosen = 0;
        bool noneActive = true;
        for (int k = start; k < start + n; k++)
        {
            int i = k % n;
            var c = cookers[i];
            if (!c || !c.SceneObject.activeInHierarchy) continue;
            noneActive = false;
            int raw = c.rawStack ? c.rawStack!.Count : 0;
            if (raw < best)
            {
                best = raw;
                chosen = i;
            }
        }
        if (noneActive)
        {
            if (waiting == null || !waiting.IsRunning) waiting = StartRoutine(WaitForActiveCooker());
            return;
        }
        targetCooker = cookers[chosen];
        UpdateTarget(StandPoint(targetCooker!));
    }

    /// <summary>Polls until some cooker is unlocked, then chooses one a poll later.</summary>
    public IEnumerator WaitForActiveCooker()
    {
        bool noneActive;
        do
        {
            noneActive = true;
            for (int i = 0; i < cookers.Count; i++)
                if (cookers[i] && cookers[i].SceneObject.activeInHierarchy) noneActive = false;
            yield return Poll;
        } while (noneActive);
        // Released first: should the cooker be gone again by now, the choice starts a fresh wait.
        waiting = null;
        GoToCooker();
    }

    protected override void OnUpdate()
    {
        if (Vector3.Distance(Transform.Position, target) < ArriveDistance)
        {
            var stack = player ? player!.stack : null;
            if (stack && stack!.Count >= stack.maxNumItems && targetType == TargetType.Truck) GoToCooker();
            else if (targetType == TargetType.Cooker && stack && stack!.Count == 0) GoToTruck();
            else if (targetType == TargetType.Cooker && targetCooker && targetCooker!.rawStack
                     && targetCooker.rawStack!.Count >= targetCooker.rawStack.maxNumItems) GoToCooker();
        }
        int n = upgradable ? upgradable!.GetUpgradeNum() : 0;
        if (lvlNum != n) UpdateLevelNum();
    }

    private static Vector3 StandPoint(Cooker cooker)
    {
        var spot = cooker.Transform.Find(CookerTargetName);
        return spot ? spot!.Position : cooker.Transform.Position;
    }
}

using System.Numerics;
using CafeCarry.Engine;
using CafeCarry.Game.Dining;
using CafeCarry.Game.Hud;
using CafeCarry.Game.Items;
using CafeCarry.Game.Upgrades;

namespace CafeCarry.Game.Player;

/// <summary>
/// The carrier of the main player and of every staff member: a stack on the back, exchanged with the
/// world by standing in trigger volumes. Each physics step inside a volume does one of: trade one item
/// per <see cref="pickupDelay"/> with an item pool; pay coins into a buy zone while standing still (main
/// player only); throw items into a trash can while standing still. Trigger callbacks arrive even while
/// the per-frame step is switched off, which the waiter relies on.
/// </summary>
public sealed class Player : Component
{
    public Stack? stack;
    /// <summary>Shown above the stack while it is full.</summary>
    public SceneObject? maxIndicator;
    public float pickupDelay = 0.15f;
    private float pickupTimer;
    public float unlockDelay = 0.07f;
    private float spedUpUnlockDelay = 0.07f;
    private float unlockTimer;
    public HumanoidAnimationControl? humanoidAnimationControl;
    public SceneObject? modelRoot;
    public ItemsCount? itemsCount;
    private bool isBuying;
    private SceneObject? buyingFrom;
    public bool isMainPlayer;
    public SceneObject? spendCoinPrefab;
    private float dumpTimer;
    private Vector3 lastPos;
    private bool isStill;

    /// <summary>Fastest payment interval, reached after 60 steps of paying.</summary>
    public const float MinUnlockDelay = 0.01f;
    public const float UnlockSpeedUpPerStep = 0.001f;
    /// <summary>Height of the full-stack marker above the top item.</summary>
    public const float MaxIndicatorOffset = 0.75f;

    /// <summary>Coins spent so far, reused once they have landed.</summary>
    private readonly List<SpentCoin> spentCoins = new();
    private readonly List<StackItem> cookedScratch = new();
    /// <summary>Zones already handled in the physics step stamped by <see cref="handledStepClock"/>.</summary>
    private readonly List<SceneObject> handledThisStep = new();
    private double handledStepClock = double.NaN;

    internal float PickupTimer => pickupTimer;
    internal float UnlockTimer => unlockTimer;
    internal float SpedUpUnlockDelay => spedUpUnlockDelay;
    internal float DumpTimer => dumpTimer;
    internal bool IsBuying => isBuying;
    internal SceneObject? BuyingFrom => buyingFrom;
    internal bool Still => isStill;

    /// <summary>Coins in the air at once at the fastest paying pace, made as the player starts rather than while paying.</summary>
    public const int SpentCoinsAhead = 16;
    private const int CoinsInFlightAhead = 96;

    protected override void OnStart()
    {
        // Coins collected fly in as this object's children: room for a few piles at once.
        Transform.EnsureChildCapacity(Transform.ChildCount + CoinsInFlightAhead);
        pickupTimer = 0f;
        UpdateItemsCount(stack);
        if (spendCoinPrefab)
            while (spentCoins.Count < SpentCoinsAhead && NewSpentCoin() != null) { }
    }

    protected override void OnUpdate()
    {
        // Still means slower than one unit a second. A frame in which no time passed tells nothing: the
        // verdict stands, and a move made meanwhile counts on the next frame.
        float dt = Time.DeltaTime;
        if (dt > 0f)
        {
            var pos = Transform.Position;
            isStill = Vector3.Distance(pos, lastPos) < dt;
            lastPos = pos;
        }

        if (!maxIndicator || !stack) return;
        if (!stack!.IsFull() || stack.Count == 0)
        {
            maxIndicator!.SetActive(false);
            return;
        }
        maxIndicator!.SetActive(true);
        var top = stack.stackItems[^1];
        if (!top) return;
        var p = maxIndicator.Transform.Position;
        maxIndicator.Transform.Position = new Vector3(p.X, top.Transform.Position.Y + MaxIndicatorOffset, p.Z);
    }

    /// <summary>Pulses the character's model when a collected coin reaches it.</summary>
    public void Pulse()
    {
        var pulse = modelRoot ? modelRoot!.GetComponent<Hud.Pulse>() : null;
        if (pulse) pulse!.SinglePulse();
    }

    private bool IsStill() => isStill;

    private void UpdateItemsCount(Stack? s)
    {
        if (itemsCount && s) itemsCount!.UpdateItemsCount(s!);
    }

    /// <summary>
    /// The step of entering is already a step of standing in the volume: the carrier acts in it at once,
    /// so a pool with a run-out timer trades on contact rather than one step later.
    /// </summary>
    protected override void OnTriggerEnter(Collider other)
    {
        var zone = other.SceneObject;
        TriggerEnter(zone);
        TriggerStay(zone);
    }

    protected override void OnTriggerExit(Collider other) => TriggerExit(other.SceneObject);

    protected override void OnTriggerStay(Collider other) => TriggerStay(other.SceneObject);

    internal void TriggerEnter(SceneObject zone)
    {
        if (!isMainPlayer) return;
        var collector = zone.GetComponent<ICoinCollector>();
        if (collector == null) return;
        // The label fades whether or not the zone sells yet: it must not hide him either way.
        if (collector is BuyZone buyZone) buyZone.PlayerEntered(Transform);
        if (!collector.CanTrigger()) return;
        isBuying = true;
        buyingFrom = zone;
        collector.EnterArea();
        spedUpUnlockDelay = unlockDelay;
    }

    internal void TriggerExit(SceneObject zone)
    {
        if (!isMainPlayer) return;
        var collector = zone.GetComponent<ICoinCollector>();
        if (collector == null) return;
        isBuying = false;
        buyingFrom = null;
        collector.LeaveArea();
        if (collector is BuyZone buyZone) buyZone.PlayerLeft();
    }

    internal void TriggerStay(SceneObject zone)
    {
        if (!stack || !FirstVisitThisStep(zone)) return;
        var pool = zone.GetComponent<ItemPool>();
        if (pool)
        {
            TradeWithPool(pool!);
            return;
        }
        if (isMainPlayer && isBuying && IsStill() && (!buyingFrom || buyingFrom == zone))
        {
            var collector = zone.GetComponent<ICoinCollector>();
            if (collector != null)
            {
                PayInto(zone, collector);
                return;
            }
        }
        var can = zone.GetComponent<GarbageCan>();
        if (can && IsStill()) DumpInto(can!);
    }

    /// <summary>
    /// Once per zone per physics step, however many of the carrier's colliders overlap it and whether the
    /// step reports it as an enter or a stay.
    /// </summary>
    private bool FirstVisitThisStep(SceneObject zone)
    {
        double clock = Time.ClockAsDouble;
        if (clock != handledStepClock)
        {
            handledThisStep.Clear();
            handledStepClock = clock;
        }
        for (int i = 0; i < handledThisStep.Count; i++)
            if (ReferenceEquals(handledThisStep[i], zone)) return false;
        handledThisStep.Add(zone);
        return true;
    }

    private void TradeWithPool(ItemPool pool)
    {
        // One shared timer: standing in two pools runs it down twice per step.
        pickupTimer -= Time.FixedDeltaTime;
        if (pickupTimer > 0f) return;

        var own = stack!;
        if (pool.poolType == PoolType.Source)
        {
            if (own.Count < own.maxNumItems)
            {
                var item = pool.TakeItem();
                if (item)
                {
                    own.AddItem(item!);
                    UpdateItemsCount(own);
                    if (own.Count == 1 && humanoidAnimationControl) humanoidAnimationControl!.Hold();
                }
            }
        }
        else if (pool.stack && pool.Count < pool.MaxCount)
        {
            if (pool.itemType == ItemType.Cooked)
            {
                own.GetAllOfType(ItemType.Cooked, cookedScratch);
                for (int i = 0; i < cookedScratch.Count; i++)
                {
                    var item = cookedScratch[i];
                    if (!pool.CanAddItem(item)) continue;
                    own.RemoveItem(item);
                    GiveOrKeep(pool, item);
                    UpdateItemsCount(own);
                    if (own.Count == 0 && humanoidAnimationControl) humanoidAnimationControl!.StopUpperBodyAction();
                    break;
                }
                cookedScratch.Clear();
            }
            else
            {
                var item = own.RemoveItemOfType(pool.itemType);
                UpdateItemsCount(own);
                if (item)
                {
                    GiveOrKeep(pool, item!);
                    if (own.Count == 0 && humanoidAnimationControl) humanoidAnimationControl!.StopUpperBodyAction();
                }
            }
        }
        pickupTimer = pickupDelay;
    }

    /// <summary>An item the pool refuses after all (a cooked item with no food link) goes back on the carrier's stack rather than being left floating.</summary>
    private void GiveOrKeep(ItemPool pool, StackItem item)
    {
        if (!pool.AddItem(item)) stack!.AddItem(item);
    }

    private void PayInto(SceneObject zone, ICoinCollector collector)
    {
        unlockTimer -= Time.FixedDeltaTime;
        spedUpUnlockDelay = MathF.Max(MinUnlockDelay, spedUpUnlockDelay - UnlockSpeedUpPerStep);
        buyingFrom = zone;
        if (unlockTimer > 0f) return;

        var balance = CoinCount.Instance;
        if (!balance || !balance!.UseCoins(1)) return;
        if (collector.AddCoins(1)) isBuying = false;
        unlockTimer = spedUpUnlockDelay;

        // Whatever the zone's shape, the coin lands at the centre of its trigger volume.
        var volume = zone.GetComponent<Collider>();
        if (spendCoinPrefab) FlyCoin(zone.Transform.Position + (volume ? volume!.Center : Vector3.Zero));
    }

    private void FlyCoin(Vector3 target)
    {
        var coin = FreeSpentCoin();
        if (coin) coin!.Launch(Transform.Position + Vector3.UnitY, Transform.Rotation, target);
    }

    /// <summary>A landed coin to send again, or a new one while all are in the air.</summary>
    private SpentCoin? FreeSpentCoin()
    {
        for (int i = spentCoins.Count - 1; i >= 0; i--)
        {
            var c = spentCoins[i];
            if (!c) { spentCoins.RemoveAt(i); continue; }
            if (!c.InFlight) return c;
        }
        return NewSpentCoin();
    }

    private SpentCoin? NewSpentCoin()
    {
        var copy = SceneObject.Spawn(spendCoinPrefab!, Transform.Position + Vector3.UnitY, Transform.Rotation);
        if (!copy) return null;
        copy.SetActive(false);
        var flying = copy.AddComponent<SpentCoin>();
        spentCoins.Add(flying);
        return flying;
    }

    protected override void OnCloned() => spentCoins.Clear(); // the original's coins stay the original's

    protected override void OnDestroyed()
    {
        for (int i = 0; i < spentCoins.Count; i++)
            if (spentCoins[i]) EngineObject.Destroy(spentCoins[i].SceneObject);
        spentCoins.Clear();
    }

    private void DumpInto(GarbageCan can)
    {
        // Keeps running down while the stack is empty, so the first item after a pause goes at once.
        dumpTimer -= Time.FixedDeltaTime;
        if (dumpTimer > 0f) return;
        var item = stack!.RemoveTopItem();
        UpdateItemsCount(stack);
        if (!item) return;
        can.Dump(item!);
        dumpTimer = pickupDelay;
        if (stack.Count == 0 && humanoidAnimationControl) humanoidAnimationControl!.StopUpperBodyAction();
    }
}

using System.Globalization;
using System.Numerics;
using CafeCarry.Engine;
using CafeCarry.Game.Core;
using CafeCarry.Game.Hud;
using CafeCarry.Game.Items;
using CafeCarry.Game.Upgrades;

namespace CafeCarry.Game.Kitchen;

/// <summary>
/// Turns raw items into cooked food on a conveyor: at a fixed rhythm one raw item leaves the raw stack
/// for <see cref="startPos"/>, rides backwards along the cooker's forward axis, becomes a cooked item as it
/// crosses the plane through the cooker's origin and lands on the cooked stack 3 units past it.
/// Every level of the enclosing <see cref="Upgradable"/> has its own cooker; they share the station's
/// saved "raw" and "cooked" counts, and only the cooker of the current level restores them at start.
/// </summary>
public sealed class Cooker : Component, IItemHolder
{
    public ScrollTexture? scrollTex;
    public List<Transform> treadWheels = new();
    /// <summary>Speed level of this cooker object; also the index into the two capacity lists.</summary>
    public int level;
    public Stack? rawStack;
    public Stack? cookedStack;
    public Transform? startPos;
    public List<StackItem> movingItems = new();
    public SceneObject? cookedItemPrefab;
    public SceneObject? rawItemPrefab;
    public float speed;
    public float timeBetweenItems;
    public float timer;
    public UI3DRenderer? UI3DRenderer;
    public string savePrefix = "";
    // Built once at start: the counts are saved whenever they change.
    private string rawKey = "", cookedKey = "";
    public int lastRawCount;
    public List<int> rawStackLevelMax = new();
    public List<int> cookedStackLevelMax = new();

    /// <summary>How far past the origin plane a cooked item rides before it is stacked.</summary>
    public const float StackDistance = 3f;

    // The conveyor pass iterates a copy so items can be cooked or stacked mid-pass; kept to allocate nothing.
    private readonly List<StackItem> passItems = new();
    private bool keysMade;
    private bool startDeferred;

    public static float SpeedForLevel(int level) => level * 0.0075f + 0.015f;

    protected override void OnStart()
    {
        // The point may not have started yet (its start follows enable order); its level must be restored first.
        var upgradable = GetComponentInParent<Upgradable>(true);
        if (upgradable) upgradable!.EnsureLoaded();
        // Restoring may have hidden this cooker's own level: it then starts up when that level is bought.
        if (!SceneObject.activeInHierarchy)
        {
            startDeferred = true;
            return;
        }
        StartUp(upgradable);
    }

    protected override void OnEnable()
    {
        if (!startDeferred) return;
        startDeferred = false;
        StartUp(GetComponentInParent<Upgradable>(true));
    }

    private void StartUp(Upgradable? upgradable)
    {
        if (upgradable)
        {
            var ownLevel = GetComponentInParent<UpgradeLevel>(true);
            var current = upgradable!.GetCurrent();
            if (current && ReferenceEquals(current, ownLevel)) Load();
        }
        ComputeSpeed();
        SetStackSizes();
        if (UI3DRenderer && cookedItemPrefab) UI3DRenderer!.Setup(cookedItemPrefab!, cookedItemPrefab!.Name);
        if (cookedStack && cookedItemPrefab)
        {
            var item = cookedItemPrefab!.GetComponent<StackItem>();
            if (item) cookedStack!.SetHeight(item!.height);
        }
    }

    public int GetTotalItemsCount() =>
        (rawStack ? rawStack!.Count : 0) + (cookedStack ? cookedStack!.Count : 0) + movingItems.Count;

    /// <summary>Raises the speed level; the stack capacities stay as they are.</summary>
    public void Upgrade()
    {
        level++;
        ComputeSpeed();
    }

    protected override void OnUpdate()
    {
        float dt = Time.DeltaTime;
        TurnWheels(dt);
        MoveConveyor(dt);
        Feed();
        timer = MathF.Max(0f, timer - dt);
        SaveRawCount();
    }

    private void ComputeSpeed()
    {
        speed = SpeedForLevel(level);
        timeBetweenItems = 0.04f / speed;
        if (scrollTex) scrollTex!.speed = speed * -3.1f;
    }

    /// <summary>A station bought in play starts with its keys and belt lists made while it waited hidden.</summary>
    protected override void OnPrepare(Runtime runtime)
    {
        MakeKeys();
        int most = 0;
        for (int i = 0; i < cookedStackLevelMax.Count; i++) most = Math.Max(most, cookedStackLevelMax[i]);
        movingItems.EnsureCapacity(most + 2);
        passItems.EnsureCapacity(most + 2);
    }

    private void MakeKeys()
    {
        if (keysMade) return;
        keysMade = true;
        savePrefix = StationPrefix();
        rawKey = savePrefix + SaveKeys.Raw;
        cookedKey = savePrefix + SaveKeys.Cooked;
    }

    private void Load()
    {
        MakeKeys();
        int raw = Progress.GetInt(rawKey, 0);
        int cooked = Progress.GetInt(cookedKey, 0);
        Refill(cookedStack, cookedItemPrefab, cooked, cookedKey);
        Refill(rawStack, rawItemPrefab, raw, rawKey);
        // Compare later counts with what the store holds, so a restored pile that empties (or did not fit)
        // is written back instead of being restored again next time.
        lastRawCount = raw;
    }

    /// <summary>The enclosing upgrade point's name is the key of the whole station.</summary>
    private string StationPrefix()
    {
        var upgradable = GetComponentInParent<Upgradable>(true);
        return SaveKeys.LevelPrefix(upgradable ? upgradable!.SceneObject.Name : SceneObject.Name);
    }

    /// <summary>Refills a stack with <paramref name="count"/> copies as far as it has room; a count it cannot take is logged.</summary>
    private static void Refill(Stack? stack, SceneObject? prefab, int count, string key)
    {
        if (!stack || !prefab) return;
        int added = stack!.AddCopies(prefab!, stack.Transform.Position + Vector3.UnitY, count);
        if (added != count) SavedValue.Warn(key, count.ToString(CultureInfo.InvariantCulture), added.ToString(CultureInfo.InvariantCulture));
    }

    private void SetStackSizes()
    {
        if (rawStack && level >= 0 && level < rawStackLevelMax.Count) rawStack!.maxNumItems = rawStackLevelMax[level];
        if (cookedStack && level >= 0 && level < cookedStackLevelMax.Count) cookedStack!.maxNumItems = cookedStackLevelMax[level];
    }

    private void TurnWheels(float dt)
    {
        var turn = new Vector3(speed * -120f * dt * 60f, 0f, 0f);
        for (int i = 0; i < treadWheels.Count; i++)
            if (treadWheels[i]) treadWheels[i].Rotate(turn);
    }

    private void MoveConveyor(float dt)
    {
        passItems.Clear();
        passItems.AddRange(movingItems);
        var origin = Transform.Position;
        var forward = Transform.Forward;
        var step = speed * forward * (dt * 60f);
        for (int i = 0; i < passItems.Count; i++)
        {
            var item = passItems[i];
            if (!item)
            {
                RemoveMoving(item);
                continue;
            }
            var t = item.Transform;
            t.Position -= step;
            float d = Vector3.Dot(t.Position - origin, forward);
            if (d < 0f && item.itemType == ItemType.Raw) CookItem(item);
            else if (d < -StackDistance) StackCookedItem(item);
        }
        passItems.Clear();
    }

    private void Feed()
    {
        if (!rawStack || !cookedStack || rawStack!.Count < 1 || timer > 0f) return;
        if (movingItems.Count + cookedStack!.Count < cookedStack.maxNumItems) StartMovingRawItem();
        timer = timeBetweenItems;
    }

    private void SaveRawCount()
    {
        int count = rawStack ? rawStack!.Count : 0;
        if (lastRawCount != count) Progress.SetInt(rawKey.Length > 0 ? rawKey : savePrefix + SaveKeys.Raw, count);
        lastRawCount = count;
    }

    private void StartMovingRawItem()
    {
        var item = rawStack!.RemoveItemOfType(ItemType.Raw);
        if (!item) return;
        Tweens.Kill(item!.Transform);
        item.glide = default;
        item.Transform.Position = startPos ? startPos!.Position : Transform.Position;
        movingItems.Add(item);
        item.HeldBy(this);
    }

    private void CookItem(StackItem item)
    {
        if (!cookedItemPrefab) return;
        var t = item.Transform;
        var copy = SceneObject.Spawn(cookedItemPrefab!, t.Position, t.Rotation, t.Parent);
        var cooked = copy.GetComponent<StackItem>();
        if (cooked)
        {
            movingItems.Add(cooked!);
            cooked!.HeldBy(this);
        }
        else EngineObject.Destroy(copy);
        RemoveMoving(item);
        item.ReleasedBy(this);
        EngineObject.Destroy(item.SceneObject);
    }

    /// <summary>A belt item destroyed by someone else leaves the belt at once.</summary>
    void IItemHolder.ItemGone(StackItem item) => RemoveMoving(item);

    // By reference: a destroyed item still has to leave the belt, though it reads as null.
    private void RemoveMoving(StackItem item)
    {
        for (int i = movingItems.Count - 1; i >= 0; i--)
            if (ReferenceEquals(movingItems[i], item)) { movingItems.RemoveAt(i); return; }
    }

    private void StackCookedItem(StackItem item)
    {
        RemoveMoving(item);
        item.ReleasedBy(this);
        if (!cookedStack) return;
        cookedStack!.AddItem(item);
        Progress.SetInt(cookedKey.Length > 0 ? cookedKey : savePrefix + SaveKeys.Cooked, cookedStack.Count);
    }
}

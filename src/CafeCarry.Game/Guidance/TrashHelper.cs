using CafeCarry.Engine;
using CafeCarry.Game.Core;
using CafeCarry.Game.Items;

namespace CafeCarry.Game.Guidance;

/// <summary>
/// Tells the player they are stuck: the carried stack is full and nothing on it can go anywhere (every
/// unlocked cooker is full on both sides, no unlocked table wants the food or is waiting for guests).
/// A hint visual shows meanwhile, and an arrow turns toward the first trash can while it is off screen.
/// </summary>
public sealed class TrashHelper : Component
{
    public SceneObject? arrow;
    public SceneObject? visualRoot;
    /// <summary>The main player's stack, found by name before the first frame.</summary>
    public Stack? playerStack;
    private bool wasShowingArrow;

    private readonly List<StackItem> carried = new();
    private readonly List<Food> carriedFoods = new();

    internal bool WasShowingArrow => wasShowingArrow;

    protected override void OnStart() => FindPlayerStack();

    private void FindPlayerStack()
    {
        var main = SceneObject.Find(GameNames.MainPlayer);
        var player = main ? main!.GetComponent<Player.Player>() : null;
        playerStack = player ? player!.stack : null;
    }

    public bool IsStuck()
    {
        var stack = playerStack;
        // An empty stack has nothing to throw away, whatever its capacity.
        if (!stack || stack!.Count == 0 || stack.Count < stack.maxNumItems) return false;
        int raw = CountOfType(stack, ItemType.Raw);
        if (raw == stack.Count) return IsRawStuck();
        int cooked = CountOfType(stack, ItemType.Cooked);
        if (cooked == stack.Count) return IsCookedStuck();
        return IsRawStuck() && IsCookedStuck();
    }

    /// <summary>True when no raw item can go to a cooker: every unlocked cooker is full on both sides (or none is unlocked).</summary>
    public bool IsRawStuck()
    {
        var level = Level.CurrentLevel;
        if (!level) return true;
        var cookers = level!.GetCookers();
        int active = 0, full = 0;
        for (int i = 0; i < cookers.Count; i++)
        {
            var c = cookers[i];
            if (!c || !c.SceneObject.activeInHierarchy) continue;
            active++;
            if (IsFull(c.rawStack) && IsFull(c.cookedStack)) full++;
        }
        return full >= active;
    }

    /// <summary>True when no cooked item can go to a table: no unlocked table wants one of them, and none is waiting for guests.</summary>
    public bool IsCookedStuck()
    {
        carriedFoods.Clear();
        if (playerStack)
        {
            playerStack!.GetAllOfType(ItemType.Cooked, carried);
            for (int i = 0; i < carried.Count; i++)
            {
                var link = carried[i] ? carried[i].GetComponent<FoodLinker>() : null;
                if (link && link!.food) carriedFoods.Add(link.food!);
            }
            carried.Clear();
        }
        var level = Level.CurrentLevel;
        if (!level) return true;
        var tables = level!.GetTables();
        for (int i = 0; i < tables.Count; i++)
        {
            var t = tables[i];
            if (!t || !t.SceneObject.activeInHierarchy) continue;
            var orders = t.GetOrders();
            if (t.IsOpen || orders.Count == 0) return false;
            foreach (var (food, count) in orders)
                if (count >= 1 && Carries(food)) return false;
        }
        return true;
    }

    protected override void OnUpdate()
    {
        if (!playerStack) FindPlayerStack();
        if (!IsStuck())
        {
            if (visualRoot) visualRoot!.SetActive(false);
            HideArrowIfOurs();
            return;
        }
        if (visualRoot) visualRoot!.SetActive(true);

        var level = Level.CurrentLevel;
        var cans = level ? level!.GetGarbageCans() : null;
        var can = cans != null && cans.Count > 0 ? cans[0] : null;
        // Nothing to point at: the visual alone tells the player.
        if (!can)
        {
            HideArrowIfOurs();
            return;
        }
        if (!arrow) return;
        var target = can!.Transform.Position;
        var camera = Camera.Main;
        if (camera && OffScreenArrow.IsOnScreen(camera!, target, 0f))
        {
            arrow!.SetActive(false);
            return;
        }
        arrow!.SetActive(true);
        OffScreenArrow.PointAt(arrow, target);
        wasShowingArrow = true;
    }

    /// <summary>Hides the arrow only if this hint showed it last, so another hint may use the same arrow.</summary>
    private void HideArrowIfOurs()
    {
        if (!wasShowingArrow) return;
        if (arrow) arrow!.SetActive(false);
        wasShowingArrow = false;
    }

    private bool Carries(Food food)
    {
        for (int i = 0; i < carriedFoods.Count; i++)
            if (ReferenceEquals(carriedFoods[i], food)) return true;
        return false;
    }

    private static bool IsFull(Stack? s) => s && s!.Count >= s.maxNumItems;

    private static int CountOfType(Stack stack, ItemType type)
    {
        int n = 0;
        var items = stack.stackItems;
        for (int i = 0; i < items.Count; i++)
            if (items[i] && items[i].itemType == type) n++;
        return n;
    }
}

using CafeCarry.Engine;
using CafeCarry.Game.Items;

namespace CafeCarry.Game.Hud;

/// <summary>
/// The carried-items panel: a fixed row for raw ingredients and one row per kind of cooked food, keyed by
/// the item's name without its numbered ending. Coins are not shown.
/// </summary>
public sealed class ItemsCount : Component
{
    public ItemCount? rawCount;
    public ItemCount? itemCountPrefab;
    public Dictionary<string, ItemCount> itemCounts = new(StringComparer.Ordinal);

    // Rows in the order they were made: a dictionary keeps no order once keys are removed.
    // Room for a cafe's kinds of items from the start: the first of each carried adds a row in play.
    private readonly List<string> rowOrder = new(8);
    private readonly List<string> keys = new(8);
    private readonly Dictionary<string, int> counts = new(8, StringComparer.Ordinal);
    private readonly Dictionary<string, SceneObject> samples = new(8, StringComparer.Ordinal);

    protected override void OnCloned()
    {
        rowOrder.Clear();
        foreach (var k in itemCounts.Keys) rowOrder.Add(k);
    }

    public void UpdateItemsCount(Stack stack)
    {
        keys.Clear();
        counts.Clear();
        samples.Clear();
        for (int i = 0; i < rowOrder.Count; i++)
        {
            keys.Add(rowOrder[i]);
            counts[rowOrder[i]] = 0;
        }

        int raw = 0;
        var items = stack.stackItems;
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (!item) continue;
            if (item.itemType == ItemType.Cooked)
            {
                string key = TrimNumbers(item.SceneObject.Name);
                if (!counts.TryGetValue(key, out int n))
                {
                    keys.Add(key);
                    n = 0;
                }
                counts[key] = n + 1;
                samples.TryAdd(key, item.SceneObject);
            }
            else if (item.itemType == ItemType.Raw)
            {
                raw++;
            }
        }

        SetRawCount(raw);
        for (int i = 0; i < keys.Count; i++)
        {
            samples.TryGetValue(keys[i], out var sample);
            SetItemCount(keys[i], counts[keys[i]], sample);
        }
    }

    public void SetRawCount(int count)
    {
        if (!rawCount) return;
        rawCount!.SceneObject.SetActive(count != 0);
        if (count != 0) rawCount.SetCount(count);
    }

    public void SetItemCount(string itemName, int count, SceneObject? itemGo)
    {
        if (itemCounts.TryGetValue(itemName, out var row))
        {
            if (count != 0)
            {
                row.SetCount(count);
            }
            else
            {
                if (row) EngineObject.Destroy(row.SceneObject);
                itemCounts.Remove(itemName);
                rowOrder.Remove(itemName);
            }
            return;
        }
        if (count <= 0 || !itemCountPrefab) return;
        var copy = SceneObject.Spawn(itemCountPrefab!.SceneObject, Transform);
        var newRow = copy.GetComponent<ItemCount>()!;
        newRow.SetCount(count);
        if (itemGo) newRow.SetUI3DRendererGO(itemGo!);
        itemCounts[itemName] = newRow;
        rowOrder.Add(itemName);
    }

    /// <summary>The name without trailing digits, parentheses and spaces: "Burger (3)" gives "Burger".</summary>
    public static string TrimNumbers(string name)
    {
        int end = name.Length;
        while (end > 0)
        {
            char ch = name[end - 1];
            if ((ch >= '0' && ch <= '9') || ch == '(' || ch == ')' || ch == ' ') end--;
            else break;
        }
        return end == name.Length ? name : name.Substring(0, end);
    }
}

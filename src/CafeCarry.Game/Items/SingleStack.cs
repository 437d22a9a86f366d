using System.Numerics;

namespace CafeCarry.Game.Items;

/// <summary>A stack in one column that piles items by each item's own height.</summary>
public class SingleStack : Stack
{
    public override Vector3 GetPos(int n)
    {
        float y = 0f;
        for (int i = 0; i < n && i < stackItems.Count; i++) y += stackItems[i].height;
        return new Vector3(0f, y, 0f);
    }
}

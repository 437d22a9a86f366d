using CafeCarry.Engine;

namespace CafeCarry.Game.Items;

/// <summary>A label showing a stack's count and capacity, such as 3/5.</summary>
public sealed class StackCount : Component
{
    public TextLabel? countText;
    public Stack? stack;

    private int shownCount = -1, shownMax = -1;

    protected override void OnUpdate()
    {
        if (!countText || !stack) return;
        int count = stack!.Count, max = stack.maxNumItems;
        // Rebuilt only when a number changes, so a steady label allocates nothing.
        if (count == shownCount && max == shownMax) return;
        shownCount = count;
        shownMax = max;
        countText!.Text = count.ToString(System.Globalization.CultureInfo.InvariantCulture) + "/" +
                          max.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}

namespace CafeCarry.Engine;

/// <summary>
/// The components that receive one per-frame callback. Removal leaves a hole that is compacted after
/// the pass; additions during a pass land past the pass's snapshot length and run from the next pass.
/// </summary>
internal sealed class CallbackList
{
    private Component?[] items = new Component?[64];
    private int count;
    private int holes;
    private int iterating;
    private readonly Func<Component, int> getSlot;
    private readonly Action<Component, int> setSlot;

    public CallbackList(Func<Component, int> getSlot, Action<Component, int> setSlot)
    {
        this.getSlot = getSlot;
        this.setSlot = setSlot;
    }

    public int Count => count - holes;

    public void Add(Component c)
    {
        if (getSlot(c) >= 0) return;
        if (count == items.Length) Array.Resize(ref items, items.Length * 2);
        items[count] = c;
        setSlot(c, count);
        count++;
    }

    public void Remove(Component c)
    {
        int slot = getSlot(c);
        if (slot < 0) return;
        items[slot] = null;
        setSlot(c, -1);
        holes++;
        if (iterating == 0) Compact();
    }

    public int BeginPass() { iterating++; return count; }

    public Component? this[int i] => items[i];

    public void EndPass()
    {
        iterating--;
        if (iterating == 0 && holes > 0) Compact();
    }

    public void Clear()
    {
        for (int i = 0; i < count; i++) if (items[i] is { } c) setSlot(c, -1);
        Array.Clear(items, 0, count);
        count = 0;
        holes = 0;
    }

    private void Compact()
    {
        int w = 0;
        for (int i = 0; i < count; i++)
        {
            var c = items[i];
            if (c is null) continue;
            if (w != i) { items[w] = c; setSlot(c, w); }
            w++;
        }
        Array.Clear(items, w, count - w);
        count = w;
        holes = 0;
    }
}

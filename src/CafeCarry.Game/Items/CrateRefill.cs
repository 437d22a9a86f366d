using System.Numerics;
using CafeCarry.Engine;

namespace CafeCarry.Game.Items;

/// <summary>Keeps an ingredient crate's pile topped up, one item per <see cref="interval"/>, so the first cafe never runs dry.</summary>
public sealed class CrateRefill : Component
{
    public Stack? stack;
    public SceneObject? itemPrefab;
    public int targetCount = 8;
    public float interval = 0.5f;

    private float timer;

    /// <summary>A cafe opens with a full crate.</summary>
    protected override void OnStart()
    {
        for (int i = 0; i < targetCount; i++) AddOne();
        timer = interval;
    }

    protected override void OnUpdate()
    {
        timer -= Time.DeltaTime;
        if (timer > 0f) return;
        timer = interval;
        AddOne();
    }

    private void AddOne()
    {
        if (!stack || !itemPrefab || stack!.Count >= targetCount || stack.IsFull()) return;
        var copy = SceneObject.Spawn(itemPrefab!, Transform.Position + new Vector3(0, 2f, 0), Quaternion.Identity);
        var item = copy.GetComponent<StackItem>();
        if (!item || !stack.AddItem(item!)) EngineObject.Destroy(copy);
    }
}

using System.Numerics;
using CafeCarry.Engine;

namespace CafeCarry.Game.Items;

/// <summary>The trash can's trigger: carriers standing still throw their items in here.</summary>
public sealed class GarbageCan : Component
{
    /// <summary>Throws an item the caller has already taken off its stack: it hops up, drops in and is destroyed 0.25 s later.</summary>
    public void Dump(StackItem stackItem)
    {
        stackItem.DisableCollider();
        var can = Transform.Position;
        var item = stackItem.Transform;
        var obj = stackItem.SceneObject;
        Tweens.Sequence()
            .Append(Tweens.Move(item, can + new Vector3(0f, 3f, 0f), 0.15f).SetEase(Ease.InSine))
            .Append(Tweens.Move(item, can, 0.1f).SetEase(Ease.OutSine))
            .OnComplete(() => EngineObject.Destroy(obj));
    }
}

/*
 * Checks how ended and killed tweens are reused through the pool of the world's tween runner. Each
 * test builds a TestWorld first, starts tweens through the static Tweens calls, advances frames
 * with Run or Step, then starts new tweens that should take over the old objects. Because one
 * object serves several tweens in turn, a caller that outlives its tween has to go through a
 * TweenHandle.
 */
using System.Numerics;

namespace CafeCarry.Engine.Tests;

public class TweenPoolTests
{
    [Fact]
    public void AStaleHandleNeitherReadsNorKillsTheTweenThatReusedItsObject()
    {
        var w = new TestWorld();
        var a = w.Create("a");
        var b = w.Create("b");
        var first = Tweens.Move(a.Transform, new Vector3(1, 0, 0), 0.1f);
        var handle = first.Handle;
        w.Run(10);
        Assert.True(handle.IsComplete);

        var second = Tweens.Move(b.Transform, new Vector3(5, 0, 0), 1f);
        Assert.Same(first, second); // the ended tween's object plays the new one
        // The handle still refers to the first run, so it reads as empty although the object is
        // active again. Killing through it must leave the second tween running to X = 5.
        Assert.Null(handle.Tween);
        Assert.False(handle.IsActive);
        handle.Kill();
        Assert.True(second.IsActive);
        w.Run(70);
        Assert.Equal(new Vector3(5, 0, 0), b.Transform.Position);
    }

    [Fact]
    public void AKilledTweenIsReusedWithNothingLeftOfItsOldSettings()
    {
        var w = new TestWorld();
        var a = w.Create("a");
        int oldCompletions = 0;
        var old = Tweens.Scale(a.Transform, 3f, 1f).SetEase(Ease.Linear).SetLoops(-1).SetDelay(0.5f).OnComplete(() => oldCompletions++);
        w.Run(40);
        old.Kill();

        int completed = 0;
        var fresh = Tweens.MoveLocal(a.Transform, new Vector3(0, 2, 0), 0.5f).OnComplete(() => completed++);
        Assert.Same(old, fresh);
        w.Step(0.25f);
        // Half of the 0.5 s has passed, and out-quad gives 0.75 there, so Y is 1.5. A leftover
        // linear ease would give 1, and a leftover 0.5 s delay would give 0.
        Assert.Equal(2f * 0.75f, a.Transform.LocalPosition.Y, 3); // out-quad, no delay, no loop
        w.Run(30);
        Assert.Equal(1, completed);
        Assert.Equal(0, oldCompletions);
        Assert.False(fresh.IsActive);
    }

    [Fact]
    public void AnEndedSequenceGivesBackItselfAndItsSteps()
    {
        var w = new TestWorld();
        var a = w.Create("a");
        int calls = 0;
        Tweens.Sequence()
            .Append(Tweens.MoveX(a.Transform, 1f, 0.1f))
            .AppendInterval(0.1f)
            .AppendCallback(() => calls++)
            .Join(Tweens.MoveY(a.Transform, 2f, 0.1f));
        w.Run(30);
        Assert.Equal(1, calls);
        Assert.Equal(new Vector3(1, 2, 0), a.Transform.Position);
        Assert.Equal(0, w.Runtime.Tweens.ActiveCount);
        // Five objects come back: the sequence, the two moves, the interval and the callback,
        // which each take one of their own.
        Assert.Equal(5, w.Runtime.Tweens.PooledCount);

        // The same shape again takes everything from the pool and plays the same.
        Tweens.Sequence()
            .Append(Tweens.MoveX(a.Transform, 0f, 0.1f))
            .AppendInterval(0.1f)
            .AppendCallback(() => calls++)
            .Join(Tweens.MoveY(a.Transform, 0f, 0.1f));
        Assert.Equal(0, w.Runtime.Tweens.PooledCount);
        w.Run(30);
        Assert.Equal(2, calls);
        Assert.Equal(Vector3.Zero, a.Transform.Position);
    }

    [Fact]
    public void ReplayingTweensOnceWarmAllocatesNothing()
    {
        var w = new TestWorld();
        var items = new SceneObject[20];
        for (int i = 0; i < items.Length; i++) items[i] = w.Create("item" + i);
        var handles = new TweenHandle[items.Length];
        void Relay(int round)
        {
            for (int i = 0; i < items.Length; i++)
            {
                // In round 0 the handles are default values, so Kill has to accept a handle that
                // never had a tween.
                handles[i].Kill();
                handles[i] = Tweens.MoveLocal(items[i].Transform, new Vector3(0, i + round % 2, 0), 0.1f).Handle;
            }
            Tweens.Sequence().Append(Tweens.Scale(items[0].Transform, 1.1f + round % 2, 0.05f)).AppendInterval(0.05f);
        }
        // The first ten rounds fill the pool and let code and collections reach their working
        // size, so that the fifty measured rounds show only the steady state.
        for (int r = 0; r < 10; r++) { Relay(r); w.Run(3); }
        // The counter covers this thread alone, so it catches tween work only as long as Run
        // updates the tweens on the calling thread.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int r = 0; r < 50; r++) { Relay(r); w.Run(3); }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}

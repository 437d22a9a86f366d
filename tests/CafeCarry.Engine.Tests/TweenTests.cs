/*
 * Checks what tweens do to their targets over time: easing, start values, delays, loops,
 * sequences, killing and the loss of a target or scene. Each test that moves something makes a
 * TestWorld, starts tweens through the static Tweens calls and advances the clock by hand with
 * Step or Run. Steps of 0.25 s are common because they land on quarters of the durations, where
 * the expected values are easy to work out. Tests end with AssertNoErrors unless an error is
 * expected, since exceptions in callbacks are collected in CallbackErrors and would otherwise go
 * unnoticed.
 */
using System.Numerics;

namespace CafeCarry.Engine.Tests;

public class TweenTests
{
    /// <summary>
    /// The samples sit at a quarter, half and three quarters. Out-quad at 0.25 is 1 - 0.75 * 0.75 =
    /// 0.4375, and in-expo at 0.5 is 2 to the power -5 = 0.03125. Out-back passes 1 before the end,
    /// so results may not be clamped to 0..1.
    /// </summary>
    [Theory]
    [InlineData(Ease.OutQuad, 0.4375f, 0.75f, 0.9375f)]
    [InlineData(Ease.InSine, 0.0761f, 0.2929f, 0.6173f)]
    [InlineData(Ease.OutSine, 0.3827f, 0.7071f, 0.9239f)]
    [InlineData(Ease.InExpo, 0.0055f, 0.03125f, 0.1768f)]
    [InlineData(Ease.OutExpo, 0.8232f, 0.96875f, 0.9945f)]
    [InlineData(Ease.OutBack, 0.8174f, 1.0877f, 1.0641f)]
    [InlineData(Ease.OutBounce, 0.4727f, 0.7656f, 0.9727f)]
    [InlineData(Ease.Linear, 0.25f, 0.5f, 0.75f)]
    public void EasingCurvesHitTheirKnownPoints(Ease ease, float q1, float half, float q3)
    {
        // Both ends are compared without tolerance, so that a tween starts and lands exactly on
        // its values. The plain in-expo formula gives 2 to the power -10 at zero, not 0, so that
        // curve needs its ends handled apart.
        Assert.Equal(0f, Tweens.Evaluate(ease, 0f));
        Assert.Equal(q1, Tweens.Evaluate(ease, 0.25f), 4);
        Assert.Equal(half, Tweens.Evaluate(ease, 0.5f), 4);
        Assert.Equal(q3, Tweens.Evaluate(ease, 0.75f), 4);
        Assert.Equal(1f, Tweens.Evaluate(ease, 1f));
    }

    [Theory]
    [InlineData(Ease.OutQuad, 0.4375f)]
    [InlineData(Ease.InSine, 0.0761f)]
    [InlineData(Ease.OutBounce, 0.4727f)]
    public void MoveFollowsItsCurveAndCompletesOnItsEnd(Ease ease, float atQuarter)
    {
        var w = new TestWorld();
        var o = w.Create("o", new Vector3(0, 0, 0));
        int completed = 0;
        var tw = Tweens.Move(o.Transform, new Vector3(4, 0, 0), 1f).OnComplete(() => completed++);
        // Out-quad is left unset here, so that case also proves it is the default ease.
        if (ease != Ease.OutQuad) tw.SetEase(ease);
        w.Step(0.25f);
        VectorAssert.Near(4 * atQuarter, o.Transform.Position.X, 1e-3f);
        w.Run(3, 0.25f);
        Assert.Equal(new Vector3(4, 0, 0), o.Transform.Position);
        Assert.Equal(1, completed);
        // The tween can still be read after its end because nothing here starts another one that
        // could take over its object.
        Assert.True(tw.IsComplete);
        Assert.False(tw.IsActive);
        w.Run(2);
        Assert.Equal(1, completed);
        w.AssertNoErrors();
    }

    [Fact]
    public void StartValueIsReadOnTheFirstUpdateNotWhenMade()
    {
        var w = new TestWorld();
        var o = w.Create();
        var tw = Tweens.MoveLocalY(o.Transform, 10f, 1f).SetEase(Ease.Linear);
        o.Transform.LocalPosition = new Vector3(3, 2, 1); // moved after the tween was made
        w.Run(2, 0.25f);
        // Y starts from the 2 set after creation, and half way to 10 is 6. A start read at
        // creation would not give that. X and Z keep 3 and 1, since the tween writes Y alone.
        VectorAssert.Near(new Vector3(3, 6, 1), o.Transform.LocalPosition);
        w.AssertNoErrors();
    }

    /// <summary>
    /// Three tweens share one position, so each must write only its own axis; writing the whole
    /// vector would undo the others. After 0.5 s X and Y are half way, while Z has already ended at
    /// -6 and must stay there.
    /// </summary>
    [Fact]
    public void AxisMovesLeaveTheOtherAxesToOthers()
    {
        var w = new TestWorld();
        var o = w.Create();
        Tweens.MoveX(o.Transform, 2f, 1f).SetEase(Ease.Linear);
        Tweens.MoveY(o.Transform, 4f, 1f).SetEase(Ease.Linear);
        Tweens.MoveZ(o.Transform, -6f, 0.5f).SetEase(Ease.Linear);
        w.Run(2, 0.25f);
        VectorAssert.Near(new Vector3(1, 2, -6), o.Transform.Position);
        w.Run(2, 0.25f);
        VectorAssert.Near(new Vector3(2, 4, -6), o.Transform.Position);
        w.AssertNoErrors();
    }

    [Theory]
    [InlineData(350f, 10f, 360f)]   // +20, through 0
    [InlineData(10f, 350f, 0f)]     // -20, through 0
    [InlineData(90f, 300f, 15f)]    // -150
    [InlineData(0f, 145f, 72.5f)]
    [InlineData(0f, -145f, -72.5f)]
    public void RotationTakesTheShortestWayPerAxis(float fromY, float toY, float midY)
    {
        var w = new TestWorld();
        var o = w.Create();
        o.Transform.LocalEulerAngles = new Vector3(0, fromY, 0);
        Tweens.RotateLocal(o.Transform, new Vector3(0, toY, 0), 1f).SetEase(Ease.Linear);
        w.Run(2, 0.25f);
        // The expected angle is wrapped because the table gives it along the path taken: from 0 to
        // -145 the middle is -72.5, which reads back as 287.5. From 350 to 10 the plain difference
        // is -340, but the short way is +20.
        VectorAssert.Near(MathX.Wrap360(midY), o.Transform.LocalEulerAngles.Y, 1e-2f);
        w.Run(2, 0.25f);
        VectorAssert.Near(MathX.Wrap360(toY), o.Transform.LocalEulerAngles.Y, 1e-2f);
        w.AssertNoErrors();
    }

    [Fact]
    public void WorldRotateAndScale()
    {
        var w = new TestWorld();
        var parent = w.Create("p");
        parent.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        var child = parent.AddChild("c");
        Tweens.Rotate(child.Transform, new Vector3(0, 180, 0), 1f);
        Tweens.Scale(child.Transform, 3f, 1f);
        w.Run(60);
        // The target is a world angle, so under a parent turned by 90 degrees the child ends at
        // 180 in the world and 90 locally.
        VectorAssert.Near(180f, child.Transform.EulerAngles.Y, 1e-2f);
        VectorAssert.Near(90f, child.Transform.LocalEulerAngles.Y, 1e-2f);
        Assert.Equal(new Vector3(3), child.Transform.LocalScale);
        w.AssertNoErrors();
    }

    /// <summary>
    /// The timeline is: move and joined scale from 0 s, callback at 1 s, interval to 1.5 s, second
    /// move to 2.5 s.
    /// </summary>
    [Fact]
    public void SequenceRunsStepsBackToBackWithJoinAlongside()
    {
        var w = new TestWorld();
        var o = w.Create();
        var log = new List<string>();
        var seq = Tweens.Sequence()
            .Append(Tweens.MoveX(o.Transform, 1f, 1f).SetEase(Ease.Linear).OnComplete(() => log.Add("x")))
            .Join(Tweens.Scale(o.Transform, 2f, 0.5f).SetEase(Ease.Linear))
            .AppendCallback(() => log.Add("cb"))
            .AppendInterval(0.5f)
            .Append(Tweens.MoveX(o.Transform, 3f, 1f).SetEase(Ease.Linear)); // starts from x = 1, read when reached
        seq.OnComplete(() => log.Add("seq"));
        w.Step(0.25f);
        VectorAssert.Near(new Vector3(0.25f, 0, 0), o.Transform.Position);
        VectorAssert.Near(new Vector3(1.5f), o.Transform.LocalScale);
        w.Run(3, 0.25f);
        Assert.Equal(new[] { "x", "cb" }, log);
        w.Run(2, 0.25f); // interval
        VectorAssert.Near(1f, o.Transform.Position.X);
        w.Run(2, 0.25f);
        // At 2 s the second move is half way from 1 to 3. Had it read its start when the sequence
        // was built, it would run from 0 and stand at 1.5.
        VectorAssert.Near(2f, o.Transform.Position.X);
        w.Run(2, 0.25f);
        Assert.Equal(3f, o.Transform.Position.X);
        Assert.Equal(new[] { "x", "cb", "seq" }, log);
        // The lengths add up as 1 + 0.5 + 1. The callback takes no time, and the joined scale fits
        // inside the first move.
        Assert.Equal(2.5f, seq.Duration, 4);
        w.AssertNoErrors();
    }

    [Fact]
    public void SequenceIgnoresTheStepsEasingOfItsOwnButKeepsTheirs()
    {
        var w = new TestWorld();
        var o = w.Create();
        Tweens.Sequence().Append(Tweens.MoveY(o.Transform, 1f, 1f)); // the step keeps out-quad
        w.Step(0.25f);
        // The sequence must pass time to its steps unchanged. If it applied out-quad as well, the
        // step would see 0.4375 instead of 0.25 and Y would be about 0.68.
        VectorAssert.Near(0.4375f, o.Transform.Position.Y);
        w.AssertNoErrors();
    }

    [Fact]
    public void EndlessLoopsNeverComplete()
    {
        var w = new TestWorld();
        var o = w.Create();
        int done = 0;
        var bob = Tweens.Sequence()
            .Append(Tweens.MoveY(o.Transform, 0.5f, 0.5f).SetEase(Ease.Linear))
            .Append(Tweens.MoveY(o.Transform, 0f, 0.5f).SetEase(Ease.Linear))
            .SetLoops(-1).OnComplete(() => done++);
        var spin = Tweens.MoveLocalX(o.Transform, 1f, 0.3f).SetLoops(-1, LoopType.Yoyo).OnComplete(() => done++);
        w.Run(600);
        Assert.True(bob.IsActive);
        Assert.True(spin.IsActive);
        Assert.Equal(0, done);
        // One round lasts 1 s, up and then down. Another 0.5 s after the whole rounds brings Y to
        // 0.5, where the first step ends.
        w.Step(0.25f);
        w.Step(0.25f); // 10.5 s: the bob is half way back down
        VectorAssert.Near(0.5f, o.Transform.Position.Y, 1e-3f);
        Assert.True(bob.CompletedLoops >= 10);
        w.AssertNoErrors();
    }

    /// <summary>
    /// Every round takes 0.5 s. Restart jumps back to 0, yoyo runs back on even rounds and so ends
    /// at 0 after two, and incremental adds the distance each round: 1.5 at 0.75 s and 3 after
    /// three rounds.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, 3, 0.5f, 1f)]
    [InlineData(LoopType.Yoyo, 2, 0.5f, 0f)]
    [InlineData(LoopType.Yoyo, 3, 0.5f, 1f)]
    [InlineData(LoopType.Incremental, 3, 1.5f, 3f)]
    public void FiniteLoopsEndWhereTheirKindSays(LoopType type, int loops, float midX, float endX)
    {
        var w = new TestWorld();
        var o = w.Create();
        int done = 0;
        Tweens.MoveX(o.Transform, 1f, 0.5f).SetEase(Ease.Linear).SetLoops(loops, type).OnComplete(() => done++);
        w.Step(0.25f);
        w.Run(2, 0.25f); // 0.75 s: second round, half way
        VectorAssert.Near(midX, o.Transform.Position.X);
        // This runs to 1.75 s, beyond the longest case of 1.5 s, so a completion fired twice would
        // show up.
        w.Run(4, 0.25f);
        VectorAssert.Near(endX, o.Transform.Position.X);
        Assert.Equal(1, done);
        w.AssertNoErrors();
    }

    [Fact]
    public void KillLeavesValuesAndFiresNothingKillCompleteJumpsToTheEnd()
    {
        var w = new TestWorld();
        var a = w.Create("a");
        var b = w.Create("b");
        var fired = new List<string>();
        Tweens.Move(a.Transform, new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear).OnComplete(() => fired.Add("a"));
        Tweens.Move(b.Transform, new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear).OnComplete(() => fired.Add("b"));
        w.Run(2, 0.25f);
        Assert.Equal(1, Tweens.Kill(a.Transform));
        // Passing true moves the target to its end value and fires the completion; without it the
        // target stays at the 5 it had reached.
        Assert.Equal(1, Tweens.Kill(b.Transform, true));
        VectorAssert.Near(5f, a.Transform.Position.X);
        Assert.Equal(10f, b.Transform.Position.X);
        w.Run(60);
        VectorAssert.Near(5f, a.Transform.Position.X);
        Assert.Equal(new[] { "b" }, fired);
        Assert.False(Tweens.IsTweening(a.Transform));
        w.AssertNoErrors();
    }

    [Fact]
    public void KillingBySceneObjectOrTransformMatchesEitherAndReachesIntoSequences()
    {
        var w = new TestWorld();
        var o = w.Create("o");
        var other = w.Create("other");
        int fired = 0;
        Tweens.MoveX(o.Transform, 5f, 1f);
        // This tween is tied to the SceneObject itself, while the moves are tied to its Transform;
        // Kill has to match both.
        Tweens.To(o, () => 0f, _ => { }, 1f, 1f);
        var seq = Tweens.Sequence().Append(Tweens.MoveY(other.Transform, 1f, 1f)).Append(Tweens.Scale(o.Transform, 2f, 1f));
        seq.OnComplete(() => fired++);
        var untouched = Tweens.MoveZ(other.Transform, 1f, 5f);
        w.Step();
        Assert.True(Tweens.IsTweening(o));
        // The count is the move, the value tween and the sequence. The sequence goes as a whole,
        // even though only its second step, not yet reached, targets this object.
        Assert.Equal(3, Tweens.Kill(o));
        Assert.False(seq.IsActive);
        Assert.True(untouched.IsActive);
        Assert.Equal(1, w.Runtime.Tweens.ActiveCount);
        w.Run(120);
        Assert.Equal(0, fired);
        w.AssertNoErrors();
    }

    [Fact]
    public void KillCompleteOnASequenceLandsEveryStepInOrder()
    {
        var w = new TestWorld();
        var o = w.Create();
        var log = new List<string>();
        var seq = Tweens.Sequence()
            .Append(Tweens.MoveX(o.Transform, 1f, 1f).OnComplete(() => log.Add("1")))
            .AppendCallback(() => log.Add("cb"))
            .Append(Tweens.MoveX(o.Transform, 3f, 1f).OnComplete(() => log.Add("2")));
        seq.OnComplete(() => log.Add("seq"));
        w.Step(0.1f);
        // Only 0.1 s has been played, so the steps not yet reached must also be landed in turn,
        // each firing its own completion before the sequence fires last.
        seq.Kill(true);
        Assert.Equal(new[] { "1", "cb", "2", "seq" }, log);
        Assert.Equal(3f, o.Transform.Position.X);
        w.AssertNoErrors();
    }

    [Fact]
    public void DestroyedTargetEndsTheTweenQuietly()
    {
        var w = new TestWorld();
        var o = w.Create();
        var item = w.Create("item");
        int fired = 0;
        var tw = Tweens.Move(o.Transform, Vector3.One, 1f).OnComplete(() => fired++);
        var seq = Tweens.Sequence().Append(Tweens.MoveY(item.Transform, 3f, 0.15f)).Append(Tweens.MoveY(item.Transform, 0f, 0.1f));
        seq.OnComplete(() => fired++);
        w.Step();
        EngineObject.Destroy(o);
        EngineObject.Destroy(item);
        w.Run(120);
        Assert.False(tw.IsActive);
        // A lost target is not a completion, so the tween ends with both flags false and its
        // callback is not called.
        Assert.False(tw.IsComplete);
        Assert.False(seq.IsActive);
        Assert.Equal(0, fired);
        Assert.Equal(0, w.Runtime.Tweens.ActiveCount);
        w.AssertNoErrors();
    }

    [Fact]
    public void DelayPostponesTheStartValueRead()
    {
        var w = new TestWorld();
        var o = w.Create();
        Tweens.MoveX(o.Transform, 2f, 1f).SetEase(Ease.Linear).SetDelay(0.5f);
        w.Step(0.25f);
        o.Transform.Position = new Vector3(1, 0, 0);
        w.Step(0.25f);
        Assert.Equal(1f, o.Transform.Position.X);
        w.Run(2, 0.25f);
        // The start is read as 1 once the delay is over, and half way to 2 is 1.5. A start read at
        // creation would give 1.
        VectorAssert.Near(1.5f, o.Transform.Position.X);
        w.AssertNoErrors();
    }

    [Fact]
    public void TweensMadeInACompletionStartNextFrameAndCallbackErrorsAreCaught()
    {
        var w = new TestWorld();
        var o = w.Create();
        Tween? second = null;
        Tweens.MoveX(o.Transform, 1f, 0.1f).OnComplete(() => second = Tweens.MoveX(o.Transform, 0f, 0.1f).SetEase(Ease.Linear));
        // This exception must be caught and recorded without stopping the frame; that is why the
        // test ends by counting one error.
        Tweens.MoveY(o.Transform, 1f, 0.1f).OnComplete(() => throw new InvalidOperationException("boom"));
        w.Step(0.1f);
        Assert.NotNull(second);
        Assert.Equal(1f, o.Transform.Position.X); // the new tween has not stepped yet
        w.Step(0.05f);
        VectorAssert.Near(0.5f, o.Transform.Position.X);
        Assert.Single(w.Runtime.CallbackErrors);
    }

    [Fact]
    public void SceneLoadDropsEveryTween()
    {
        var w = new TestWorld();
        // The object is made outside any scene and survives the load. Its tween can therefore stop
        // only because the load dropped it, not because the target was destroyed.
        var keep = new SceneObject("template"); // inert, outlives the scene
        int fired = 0;
        Tweens.MoveX(keep.Transform, 1f, 1f).OnComplete(() => fired++);
        w.Runtime.Scenes.Register("Next", _ => { });
        w.Runtime.Scenes.Load("Next");
        w.Run(120);
        Assert.Equal(0, fired);
        Assert.Equal(0f, keep.Transform.Position.X);
        w.AssertNoErrors();
    }
}

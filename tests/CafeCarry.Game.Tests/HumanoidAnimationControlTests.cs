/*
 * Checks how a character's movement picks the animator's state and playback speed, and how
 * upper-body actions shift weight between animator layers 1 and 2. Make builds a small character
 * in a game fixture and runs one frame; each test then moves the root or calls an action, steps
 * frames and reads the animator. Whoever calls Make owns the fixture and has to dispose it. Speed
 * tests step a quarter second at a time and blend tests 0.02 s, so the expected numbers can be
 * worked out by hand.
 */
using System.Numerics;
using CafeCarry.Engine;
using CafeCarry.Game.Player;

namespace CafeCarry.Game.Tests;

public class HumanoidAnimationControlTests
{
    private const float Quarter = 0.25f; // exact in binary, so speeds compare exactly

    /// <summary>
    /// The tree is assembled first and goes live only with f.Add. The frame after that runs with
    /// the root at the origin, so later moves are measured from there.
    /// </summary>
    private static (GameFixture f, HumanoidAnimationControl control, Animator animator) Make()
    {
        var f = new GameFixture();
        var root = new SceneObject("Character");
        var model = root.AddChild("Model");
        var animator = model.Add<Animator>();
        var skin = model.Add<Skin>();
        var control = root.Add<HumanoidAnimationControl>(h => h.skin = skin);
        f.Add(root);
        f.Step(1, Quarter);
        return (f, control, animator);
    }

    /// <summary>
    /// Writing averageVel directly skips the run-up. State 1 needs more than 0.5, so the fourth
    /// frame already gives 0, and playback returns to 1 instead of following the small speed that
    /// is left.
    /// </summary>
    [Fact]
    public void EachStillFrameHalvesTheSmoothedSpeed()
    {
        var (f, control, animator) = Make();
        using (f)
        {
            control.averageVel = new Vector3(8, 0, 0);
            var states = new List<int>();
            for (int i = 0; i < 5; i++)
            {
                f.Step(1, Quarter);
                states.Add(animator.GetInteger("State"));
            }
            // 4, 2, 1, 0.5 (not more than 0.5), 0.25
            Assert.Equal(new[] { 1, 1, 1, 0, 0 }, states);
            Assert.Equal(1f, animator.Speed);
            f.AssertNoErrors();
        }
    }

    /// <summary>
    /// The smoothed value and the root's step get the same velocity, so averaging the two changes
    /// nothing and the row's speed is what gets judged. For 6 the root moves 1.5 in 0.25 s, (6 + 6)
    /// / 2 stays 6, and state 2 needs more than that.
    /// </summary>
    [Theory]
    [InlineData(6f, 0f, 1, 6f * 0.55f)]   // exactly the threshold walks
    [InlineData(8f, 0f, 2, 8f)]           // the speed itself is the run's playback speed
    [InlineData(0.5f, 0f, 0, 1f)]
    [InlineData(0f, 30f, 0, 1f)]          // vertical motion never counts
    [InlineData(3f, 0f, 1, 3f * 0.55f)]
    public void LocomotionFollowsTheHorizontalSpeed(float horizontal, float vertical, int state, float playback)
    {
        var (f, control, animator) = Make();
        using (f)
        {
            control.averageVel = new Vector3(horizontal, vertical, 0);
            control.Transform.Position += new Vector3(horizontal, vertical, 0) * Quarter;
            f.Step(1, Quarter);
            Assert.Equal(state, animator.GetInteger("State"));
            Assert.Equal(playback, animator.Speed, 4);
            f.AssertNoErrors();
        }
    }

    /// <summary>
    /// Ten units in 0.25 s is a speed of 40, which averaged with 0 gives 20. Halving from there
    /// runs 20, 10, 5, 2.5, 1.25, 0.625, 0.3125, 0.156, so the states go 2, 2, 1, 1, 1, 1, 0, 0.
    /// </summary>
    [Fact]
    public void AJumpOfTheRootRunsForAFewFramesThenSettles()
    {
        var (f, control, animator) = Make();
        using (f)
        {
            control.Transform.Position = new Vector3(10, 0, 0);
            var states = new List<int>();
            for (int i = 0; i < 8; i++)
            {
                f.Step(1, Quarter);
                states.Add(animator.GetInteger("State"));
            }
            Assert.Equal(2, states[0]);
            Assert.Equal(0, states[^1]);
            Assert.Contains(1, states);
            f.AssertNoErrors();
        }
    }

    /// <summary>
    /// Measured from the old position, 50 units in one frame would be a speed of 200 and give state
    /// 2. State 0 shows that the control starts measuring afresh when it is enabled.
    /// </summary>
    [Fact]
    public void EnablingForgetsWhereTheRootWas()
    {
        var (f, control, animator) = Make();
        using (f)
        {
            control.SceneObject.SetActive(false);
            control.Transform.Position = new Vector3(50, 0, 0);
            control.SceneObject.SetActive(true);
            f.Step(1, Quarter);
            Assert.Equal(0, animator.GetInteger("State"));
            f.AssertNoErrors();
        }
    }

    [Fact]
    public void LayersBlendOverThreeTenthsAndTheLastStartedBlendWins()
    {
        var (f, control, animator) = Make();
        using (f)
        {
            control.Hold();
            Assert.True(animator.IsTriggerSet("Hold"));
            Assert.Equal(1f, animator.GetLayerWeight(1)); // starts from the opposite end
            Assert.Equal(0f, animator.GetLayerWeight(2));
            f.Step(9, 0.02f); // 0.18 s
            Assert.Equal(0.4f, animator.GetLayerWeight(1), 2);
            Assert.Equal(0.6f, animator.GetLayerWeight(2), 2);
            // The hold's blend still has 0.12 s to go, so two blends now run together. The 0.6 s
            // that follow outlast both, and the weights must end where the later call wants them.
            control.StopUpperBodyAction(); // within 0.3 s of the hold
            f.Step(30, 0.02f);
            Assert.Equal(1f, animator.GetLayerWeight(1));
            Assert.Equal(0f, animator.GetLayerWeight(2));

            control.Eat();
            Assert.True(animator.IsTriggerSet("Eat"));
            f.Step(20, 0.02f);
            Assert.Equal(0f, animator.GetLayerWeight(1));
            Assert.Equal(1f, animator.GetLayerWeight(2));
            // No frame is stepped between these two switches and their asserts, so they have to
            // set the weights at once instead of blending.
            control.SwitchToNormalAnimatorLayer();
            Assert.Equal(1f, animator.GetLayerWeight(1));
            control.SwitchToActionAnimatorLayer();
            Assert.Equal(1f, animator.GetLayerWeight(2));
            f.AssertNoErrors();
        }
    }

    [Fact]
    public void BlendsStartedOverAndOverAllocateNothingOnceTheFirstOverlapHasRun()
    {
        var (f, control, animator) = Make();
        using (f)
        {
            // Called directly and never turned into a delegate, so the helper adds no allocation
            // of its own to the measurement.
            void Cycle()
            {
                control.Hold();
                f.Step(5, 0.02f);
                control.StopUpperBodyAction(); // overlaps the hold's blend
                f.Step(20, 0.02f);
                control.Eat();
                f.Step(20, 0.02f);
                control.StopUpperBodyAction();
                f.Step(20, 0.02f);
            }
            // This unmeasured pass includes an overlap of two blends, so whatever has to be
            // created once exists before counting starts.
            Cycle();
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 10; i++) Cycle();
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
            Assert.Equal(1f, animator.GetLayerWeight(1));
            Assert.Equal(0f, animator.GetLayerWeight(2));
            f.AssertNoErrors();
        }
    }
}

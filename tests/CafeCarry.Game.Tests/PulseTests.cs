/*
 * Pins down, frame by frame, the scale and alpha that Pulse sets. Make builds a label with a
 * CanvasGroup and a Pulse whose curve is 1 + t, so subtracting 1 from the scale gives back the
 * progress. Record samples that progress over a run of frames, and the tests compare it with exact
 * sequences for single, fading and endless pulses. Each test disposes the fixture it gets from
 * Make.
 */
using System.Numerics;
using CafeCarry.Engine;
using CafeCarry.Game.Hud;

namespace CafeCarry.Game.Tests;

public class PulseTests
{
    private static (GameFixture f, Pulse pulse, CanvasGroup group, List<float> scales) Make(int frames, bool auto = false)
    {
        var f = new GameFixture();
        var o = f.Create("Label");
        var group = o.Add<CanvasGroup>();
        var scales = new List<float>();
        // The curve is the identity plus one, so every scale names the progress it was set at.
        var pulse = o.Add<Pulse>(p => { p.frames = frames; p.pulseCurve = t => 1f + t; p.autoStartPulsing = auto; });
        return (f, pulse, group, scales);
    }

    private static List<float> Record(GameFixture f, Transform t, int frames)
    {
        var list = new List<float>();
        for (int i = 0; i < frames; i++)
        {
            // Read before stepping, so the first entry is the state right after the call under
            // test, and the last step taken is not in the list.
            list.Add(t.LocalScale.X - 1f);
            f.Step();
        }
        return list;
    }

    [Fact]
    public void ASinglePulseSetsTheScaleOnFramesPlusOneFramesAndRestartsWhenCalledAgain()
    {
        var (f, pulse, _, _) = Make(10);
        using (f)
        {
            pulse.SinglePulse();
            var seen = Record(f, pulse.Transform, 13);
            // With 10 frames the progress is i / 10 for i from 0 to 10, eleven values, after which
            // the scale holds at its end.
            Assert.Equal(new[] { 0f, 0.1f, 0.2f, 0.3f, 0.4f, 0.5f, 0.6f, 0.7f, 0.8f, 0.9f, 1f, 1f, 1f }, seen.Select(v => MathF.Round(v, 4)));

            pulse.SinglePulse();
            f.Step(3);
            pulse.SinglePulse(); // restarts from progress 0; never two at once
            Assert.Equal(0f, pulse.Transform.LocalScale.X - 1f, 4);
            f.Step();
            Assert.Equal(0.1f, pulse.Transform.LocalScale.X - 1f, 4);
            f.AssertNoErrors();
        }
    }

    /// <summary>
    /// The expected alphas stay at 1 up to half the frames, rounded down, then fall evenly to 0.
    /// With 5 frames the half is 2, so the remaining three steps give 2/3, 1/3 and 0.
    /// </summary>
    [Theory]
    [InlineData(10, new[] { 1f, 1f, 1f, 1f, 1f, 1f, 0.8f, 0.6f, 0.4f, 0.2f, 0f })]
    [InlineData(5, new[] { 1f, 1f, 1f, 2f / 3f, 1f / 3f, 0f })]
    public void PulseAndFadeFadesOutOverTheSecondHalf(int frames, float[] alphas)
    {
        var (f, pulse, group, _) = Make(frames);
        using (f)
        {
            pulse.SinglePulseAndFade();
            var seen = new List<float>();
            for (int i = 0; i <= frames; i++)
            {
                seen.Add(group.Alpha);
                f.Step();
            }
            Assert.Equal(alphas.Select(a => MathF.Round(a, 4)), seen.Select(a => MathF.Round(a, 4)));

            pulse.SinglePulseAndFade(); // the alpha is never put back to 1 for the first half
            // Two steps stay within the first half for both frame counts, so alpha must still be
            // the 0 left by the first run.
            f.Step(2);
            Assert.Equal(0f, group.Alpha);
            f.AssertNoErrors();
        }
    }

    [Fact]
    public void TheEndlessPulseStartsOnCreationCyclesEveryFramesPlusOneAndStopsWhereItIs()
    {
        var (f, pulse, _, _) = Make(3, auto: true);
        using (f)
        {
            var seen = Record(f, pulse.Transform, 9);
            // Three frames give four values, 0 to 1, and the fifth reading starts over at 0. Nine
            // readings cover two full cycles and the start of a third.
            Assert.Equal(new[] { 0f, 1f / 3f, 2f / 3f, 1f, 0f, 1f / 3f, 2f / 3f, 1f, 0f }.Select(v => MathF.Round(v, 4)),
                seen.Select(v => MathF.Round(v, 4)));
            f.Step(); // 1/3
            // Record's last step already reached 1/3 and the step above made it 2/3, the value
            // that must hold after stopping.
            pulse.StopPulsing();
            f.Step(5);
            Assert.Equal(2f / 3f, pulse.Transform.LocalScale.X - 1f, 4);
            f.AssertNoErrors();
        }
    }

    [Fact]
    public void DeactivationStopsThePulsesForGood()
    {
        var (f, pulse, _, _) = Make(10, auto: true);
        using (f)
        {
            f.Step(2);
            pulse.SceneObject.SetActive(false);
            pulse.SceneObject.SetActive(true);
            // Read after reactivation, so the check is only that nothing moves the scale from here
            // on, even with auto start set.
            float s = pulse.Transform.LocalScale.X;
            f.Step(5);
            Assert.Equal(s, pulse.Transform.LocalScale.X);
            f.AssertNoErrors();
        }
    }

    [Fact]
    public void SinglePulsesAllocateNothingOnceTheFirstHasRun()
    {
        var (f, pulse, _, _) = Make(10);
        using (f)
        {
            // A full first pulse gets one-time allocations out of the way before counting starts.
            pulse.SinglePulse();
            f.Step(12);
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 20; i++)
            {
                pulse.SinglePulse();
                f.Step(i % 2 == 0 ? 3 : 12); // cut short, and run to the end
            }
            // The counter covers this thread only. The last round is odd and runs 12 frames, so
            // the scale also ends at full progress.
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
            Assert.Equal(1f, pulse.Transform.LocalScale.X - 1f, 4);
            f.AssertNoErrors();
        }
    }
}

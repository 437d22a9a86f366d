/*
 * Checks the two pieces of on-screen guidance: the test that decides whether a viewport point
 * counts as visible, and the bobbing of a tutorial marker. The bobbing tests build a small marker
 * in an empty scene, step game time and compare the visual's height with the expected curve.
 */
using System.Numerics;
using CafeCarry.Engine;
using CafeCarry.Game.Guidance;

namespace CafeCarry.Game.Tests;

public class GuidanceArrowTests
{
    /// <summary>
    /// A power of two is exact in binary, so quarter seconds fall on whole frames: 0.25 seconds is
    /// 16 steps.
    /// </summary>
    private const float Dt = 1f / 64f;

    /// <summary>
    /// X and Y may run from minus the margin to one plus the margin, ends included, and Z must be
    /// above zero. With margin 0.1, 1.1 passes and 1.11 fails.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f, 5f, 0.1f, true)]
    [InlineData(1.1f, 0.5f, 5f, 0.1f, true)] // exactly on the margin
    [InlineData(-0.1f, -0.1f, 5f, 0.1f, true)]
    [InlineData(1.11f, 0.5f, 5f, 0.1f, false)]
    [InlineData(0.5f, -0.11f, 5f, 0.1f, false)]
    [InlineData(0.5f, 0.5f, 0f, 0.1f, false)] // in the camera's plane
    [InlineData(0.5f, 0.5f, -3f, 0.1f, false)] // behind the camera, however central
    [InlineData(1f, 0f, 5f, 0f, true)] // the hints have no margin: the very edge still counts
    [InlineData(1.01f, 0.5f, 5f, 0f, false)]
    [InlineData(0.5f, -0.01f, 5f, 0f, false)]
    public void AViewportPointIsOnScreenOnlyInFrontAndWithinTheMargin(float x, float y, float z, float margin, bool onScreen)
    {
        Assert.Equal(onScreen, OffScreenArrow.InView(new Vector3(x, y, z), margin));
    }

    /// <summary>
    /// Visual is added before Base because the marker is expected to pick the first child as the
    /// part it moves. The caller disposes the returned fixture.
    /// </summary>
    private static (GameFixture f, TutArrow marker, Transform visual) Marker()
    {
        var f = new GameFixture();
        var o = new SceneObject("Marker");
        o.Transform.Position = new Vector3(3, 0, 2);
        var visual = o.AddChild("Visual", new Vector3(0, 1, 0));
        o.AddChild("Base");
        var marker = o.Add<TutArrow>();
        f.Add(o);
        return (f, marker, visual.Transform);
    }

    private static readonly float Swing = 0.5f * MathF.Sin(MathF.PI / 4f); // out-sine at half time

    /// <summary>
    /// Each half-second is one leg: eased up to 1.5, straight back to 1, eased down to 0.5,
    /// straight back to 1.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 1f + 0.35355339f)]
    [InlineData(0.5f, 1.5f)]
    [InlineData(0.75f, 1.25f)] // back down in a straight line
    [InlineData(1f, 1f)]
    [InlineData(1.25f, 1f - 0.35355339f)]
    [InlineData(1.5f, 0.5f)]
    [InlineData(1.75f, 0.75f)]
    [InlineData(2f, 1f)]
    [InlineData(2.25f, 1f + 0.35355339f)] // and round again
    [InlineData(4.5f, 1.5f)]
    public void TheVisualBobsHalfAUnitUpAndDownEveryTwoSeconds(float seconds, float height)
    {
        var (f, marker, visual) = Marker();
        using (f)
        {
            f.StepSeconds(seconds, Dt);
            Assert.Same(visual.SceneObject, marker.visible);
            Assert.Equal(height, visual.Position.Y, 3);
            Assert.Equal(new Vector2(3, 2), new Vector2(visual.Position.X, visual.Position.Z));
            f.AssertNoErrors();
        }
    }

    [Fact]
    public void AHiddenMarkerStopsWhereItIsAndBobsAroundThatHeightWhenShownAgain()
    {
        var (f, marker, visual) = Marker();
        using (f)
        {
            f.StepSeconds(0.25f, Dt);
            marker.SceneObject.SetActive(false);
            float stopped = visual.Position.Y;
            Assert.Equal(1f + Swing, stopped, 3);
            f.StepSeconds(1f, Dt);
            Assert.Equal(stopped, visual.Position.Y);

            // Bobbing restarts from the stopped height of about 1.354, peaking near 1.854 after
            // half a second and bottoming near 0.854 a second later.
            marker.SceneObject.SetActive(true);
            f.StepSeconds(0.5f, Dt);
            Assert.Equal(stopped + 0.5f, visual.Position.Y, 3);
            f.StepSeconds(1f, Dt);
            Assert.Equal(stopped - 0.5f, visual.Position.Y, 3);
            f.AssertNoErrors();
        }
    }
}

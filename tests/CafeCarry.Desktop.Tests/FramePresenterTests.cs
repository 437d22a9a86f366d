using CafeCarry.Desktop.Host;

namespace CafeCarry.Desktop.Tests;

public class FramePresenterTests
{
    // A frame of `draw` ms (drawing and the rasterizer's work) and an advance of `advance` ms, at 60 frames a second.
    // Overlapping hides the advance behind the rasterizer's work; frames settle into one way and stay there.
    [Theory]
    [InlineData(6.0, 1.0, false)]   // time to spare: input is read after the present
    [InlineData(16.0, 1.0, true)]   // makes the rate only with the advance hidden
    [InlineData(15.2, 1.0, true)]   // within the margin: overlapping stays on once on, frame after frame
    [InlineData(30.0, 1.0, true)]   // too slow either way
    public void Frames_overlap_only_when_the_rate_needs_it_and_do_not_flip_back_and_forth(double draw, double advance, bool settled)
    {
        const double period = 1000.0 / 60;
        bool overlapping = false;
        double wait = 0; // the first frame, a scene load, took its whole share
        var seen = new List<bool>();
        for (int frame = 0; frame < 12; frame++)
        {
            overlapping = FramePresenter.NextOverlapping(overlapping, 60, wait / 1000, advance / 1000);
            double work = overlapping ? draw : draw + advance;
            wait = Math.Max(0, period - work);
            seen.Add(overlapping);
        }
        Assert.All(seen.Skip(2), o => Assert.Equal(settled, o));
    }

    [Fact]
    public void With_no_rate_to_keep_every_frame_overlaps() =>
        Assert.True(FramePresenter.NextOverlapping(false, 0, 0.010, 0.001));
}

using Gulpmoor.Desktop;

namespace Gulpmoor.Tests.Desktop.Text;

public sealed class SizeSettlingTests
{
    // Each string is the sizes drawn in one frame after another; the result is the sizes rasterised, in order.
    [Theory]
    [InlineData("40 40 40 40", "40")]                              // a steady label, on its third frame
    [InlineData("6 8 10 12 14 16 18 20 22 24 26 28 30", "")]       // growing a step each frame: none
    [InlineData("6 8 10 12 14 16 18 20 20 20 20", "20")]           // grows, then stays: only where it stopped
    [InlineData("30 30 - 30 30", "")]                              // a frame without it starts the count again
    [InlineData("30,50 30,50 30,50", "30 50")]                     // two labels at once, each on its own
    [InlineData("12 12,12,12", "")]                                 // drawn thrice in a frame counts that frame once
    public void A_size_is_rasterised_once_drawn_in_three_frames_running(string frames, string rasterised)
    {
        var settling = new SizeSettling(3);
        var loaded = new List<int>();
        foreach (var frame in frames.Split(' '))
        {
            settling.NextFrame();
            if (frame == "-") continue;
            foreach (var size in frame.Split(',').Select(int.Parse))
                if (!loaded.Contains(size) && settling.Settled(size)) loaded.Add(size);
        }
        Assert.Equal(rasterised, string.Join(' ', loaded));
    }

    [Fact]
    public void Without_frames_every_size_is_rasterised_at_once()
    {
        var settling = new SizeSettling(3);
        Assert.True(settling.Settled(17));
    }
}

/*
 * Feeds made-up frame times, in seconds, to FrameTimes and checks the summary. TakeSummary also
 * empties the collection, so each run stands alone.
 */
using Hedgerow.Engine.Diagnostics;

namespace Hedgerow.Engine.Tests.Core;

public class FrameTimesTests
{
    [Fact]
    public void The_median_comes_from_the_whole_frames_and_the_one_percent_low_from_the_slowest_hundredth()
    {
        var times = new FrameTimes();
        // 198 smooth frames of 10 ms (2 + 3 + 5, 1 of the 3 spent on draw lists) and two hitches of 50 ms: 2% of 200 frames are slow.
        for (int i = 0; i < 198; i++) times.Add(0.002, 0.003, 0.005, 0.001);
        times.Add(0.040, 0.005, 0.005);
        times.Add(0.030, 0.010, 0.010);
        // The slowest hundredth of 200 frames is the two hitches: 50 ms gives 20 fps, while the
        // median of 10 ms gives 100. The share is 3 ms of a typical 10 ms frame, unmoved by the
        // hitches.
        var s = times.TakeSummary();
        Assert.Equal(200, s.Frames);
        Assert.Equal(100.0, s.MedianFps, 6);
        Assert.Equal(20.0, s.OnePercentLowFps, 6);
        Assert.Equal(0.3, s.OwnShare, 6);
        Assert.Equal(0.005, s.MedianPresentSeconds, 9);
        // A report starts the next run afresh.
        Assert.Equal(0, times.Count);
        Assert.Equal(default, times.TakeSummary());
    }

    [Fact]
    public void Fewer_than_a_hundred_frames_take_the_slowest_one_as_their_low_and_more_than_the_first_buffer_are_kept()
    {
        var times = new FrameTimes();
        times.Add(0.01, 0, 0);
        times.Add(0.04, 0, 0);
        times.Add(0.02, 0, 0);
        // Sorted, the frames are 10, 20 and 40 ms: the median gives 50 fps and the slowest 25.
        var s = times.TakeSummary();
        Assert.Equal(50.0, s.MedianFps, 6);
        Assert.Equal(25.0, s.OnePercentLowFps, 6);
        for (int i = 0; i < 5000; i++) times.Add(0.001 * (i % 10 + 1), 0, 0);
        Assert.Equal(5000, times.TakeSummary().Frames);
    }
}

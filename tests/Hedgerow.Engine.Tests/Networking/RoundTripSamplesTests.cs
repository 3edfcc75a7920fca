using Hedgerow.Engine.Networking;

namespace Hedgerow.Engine.Tests.Networking;

public class RoundTripSamplesTests
{
    [Theory]
    [InlineData(new int[0], 0)]
    [InlineData(new[] { 150 }, 150)]
    [InlineData(new[] { 150, 1000 }, 150)] // the lower middle of an even count: one slow answer does not lift it
    [InlineData(new[] { 140, 1000, 160, 150, 1000 }, 160)]
    [InlineData(new[] { 2000, 2000, 2000, 150, 150, 150, 150, 150, 150, 150, 150, 150 }, 150)] // the oldest leave the window of 9
    public void The_figure_is_the_median_of_the_last_samples(int[] samples, int median)
    {
        var window = new RoundTripSamples();
        foreach (int s in samples) window.Add(s);
        Assert.Equal(median, window.Median);
        Assert.Equal(Math.Min(samples.Length, RoundTripSamples.DefaultWindow), window.Count);
    }
}

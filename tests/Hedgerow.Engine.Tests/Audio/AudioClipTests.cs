using Hedgerow.Engine.Audio;

namespace Hedgerow.Engine.Tests.Audio;

public class AudioClipTests
{
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(-0.25f, -0.25f)]
    [InlineData(1f, 1f)]
    [InlineData(-1f, -1f)]
    // A recipe that overshoots is held at full scale: a 16-bit sample that wrapped round would click at the far end.
    [InlineData(1.7f, 1f)]
    [InlineData(-3f, -1f)]
    [InlineData(float.PositiveInfinity, 1f)]
    [InlineData(float.NaN, 0f)]
    public void SamplesAreKeptAt16BitsAndHeldWithinFullScale(float made, float heard)
    {
        var clip = new AudioClip("probe", [made, made], channels: 2, sampleRate: 22050);
        Assert.Equal(1, clip.FrameCount);
        Assert.Equal(heard, clip.Sample(0), 4);
        Assert.Equal(heard, clip.CopySamples()[1], 4);
    }
}

using System.Globalization;

namespace Hedgerow.Game.Frontend;

/// <summary>The frame counter's words, in English and in Chinese: its line, its setting and its action's label.</summary>
public static class FrameCounterTexts
{
    public static readonly PlayerText Setting = new("Show the frame counter", "显示帧率");
    public static readonly PlayerText Action = new("Frame counter", "帧率计数器");

    /// <summary>The counter's line: frames per second, then the mean frame time in milliseconds.</summary>
    public static PlayerText Line(double framesPerSecond, double frameMilliseconds) => new(
        string.Format(CultureInfo.InvariantCulture, "{0:0} fps  {1:0.0} ms", framesPerSecond, frameMilliseconds),
        string.Format(CultureInfo.InvariantCulture, "{0:0} 帧/秒  {1:0.0} 毫秒", framesPerSecond, frameMilliseconds));
}

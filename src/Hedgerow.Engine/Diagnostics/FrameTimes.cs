using System.Globalization;

namespace Hedgerow.Engine.Diagnostics;

/// <summary>One report over a run of frames: how fast they came, and where each frame's time went.</summary>
public readonly record struct FrameTimeSummary(int Frames, double MedianFrameSeconds, double OnePercentLowFps,
    double MedianStepSeconds, double MedianDrawSeconds, double MedianPresentSeconds, double MedianListSeconds,
    double Percentile99FrameSeconds = 0, double LongestFrameSeconds = 0)
{
    public double MedianFps => MedianFrameSeconds > 0 ? 1.0 / MedianFrameSeconds : 0;

    /// <summary>
    /// The part of a median frame that is the game's own work on the CPU: stepping the game, and deciding what to
    /// draw (culling, draw lists). The rest of the drawing is the graphics driver's, on a software renderer all of it.
    /// </summary>
    public double OwnShare => MedianFrameSeconds > 0 ? Math.Min(1.0, (MedianStepSeconds + MedianListSeconds) / MedianFrameSeconds) : 0;

    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"{Frames} frames: median {MedianFps:0.0} fps ({MedianFrameSeconds * 1000:0.00} ms), 1% low {OnePercentLowFps:0.0} fps; " +
        $"median step {MedianStepSeconds * 1000:0.00} ms, draw {MedianDrawSeconds * 1000:0.00} ms (of it draw lists {MedianListSeconds * 1000:0.00} ms), " +
        $"present {MedianPresentSeconds * 1000:0.00} ms; own work {OwnShare * 100:0.0}% of the frame");
}

/// <summary>
/// Where a drawing layer reports the CPU time it spent deciding what to draw this frame, so the window's frame
/// figures can tell the game's own work from the driver's.
/// </summary>
public sealed class DrawListTime
{
    public double Seconds { get; private set; }

    public void Add(double seconds) => Seconds += seconds;

    /// <summary>This frame's total, and zero for the next.</summary>
    public double Take()
    {
        double s = Seconds;
        Seconds = 0;
        return s;
    }
}

/// <summary>
/// Collects the window's frames, each as the time its step, its drawing and its presentation took, and sums them
/// up on demand. The buffers are kept between reports, so recording allocates nothing once they are big enough.
/// </summary>
public sealed class FrameTimes
{
    private double[] _step = new double[1024], _draw = new double[1024], _present = new double[1024], _lists = new double[1024], _scratch = new double[1024];
    private int _count;

    public int Count => _count;

    public void Add(double stepSeconds, double drawSeconds, double presentSeconds, double listSeconds = 0)
    {
        if (_count == _step.Length)
        {
            Array.Resize(ref _step, _count * 2);
            Array.Resize(ref _draw, _count * 2);
            Array.Resize(ref _present, _count * 2);
            Array.Resize(ref _lists, _count * 2);
            Array.Resize(ref _scratch, _count * 2);
        }
        _step[_count] = stepSeconds;
        _draw[_count] = drawSeconds;
        _present[_count] = presentSeconds;
        _lists[_count] = listSeconds;
        _count++;
    }

    /// <summary>The frames so far, then starts a new run. The 1% low is the rate of the slowest hundredth of the frames, taken together.</summary>
    public FrameTimeSummary TakeSummary()
    {
        int n = _count;
        if (n == 0) return default;
        var frames = _scratch.AsSpan(0, n);
        for (int i = 0; i < n; i++) frames[i] = _step[i] + _draw[i] + _present[i];
        frames.Sort();
        double median = Median(frames);
        int slowest = Math.Max(1, n / 100);
        double slowSum = 0;
        for (int i = n - slowest; i < n; i++) slowSum += frames[i];
        double low = slowSum > 0 ? slowest / slowSum : 0;
        // The 99th percentile: the frame that 99 in 100 are no slower than.
        double p99 = frames[Math.Clamp((int)Math.Ceiling(n * 0.99) - 1, 0, n - 1)], longest = frames[n - 1];
        double step = MedianOf(_step, n), draw = MedianOf(_draw, n), present = MedianOf(_present, n), lists = MedianOf(_lists, n);
        _count = 0;
        return new FrameTimeSummary(n, median, low, step, draw, present, lists, p99, longest);
    }

    private double MedianOf(double[] values, int n)
    {
        var copy = _scratch.AsSpan(0, n);
        values.AsSpan(0, n).CopyTo(copy);
        copy.Sort();
        return Median(copy);
    }

    private static double Median(ReadOnlySpan<double> sorted) =>
        sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;
}

namespace Hedgerow.Engine.Core;

/// <summary>
/// The application's two clocks. Game time runs at <see cref="TimeScale"/>; unscaled time follows the frames
/// the host steps. Nothing here reads the wall clock: an application moves only when it is stepped.
/// </summary>
public sealed class Time
{
    private float _timeScale = 1f;

    /// <summary>Waits and timers count as due this close to their time, absorbing float rounding of frame times.</summary>
    internal const double DueTolerance = 1e-5;

    /// <summary>Seconds of game time since the application started.</summary>
    public double GameTimeAsDouble { get; internal set; }
    public float GameTime => (float)GameTimeAsDouble;

    /// <summary>Game time of this frame, or the fixed step while a physics step runs.</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : FrameDeltaTime;

    /// <summary>Game time of the current frame regardless of phase.</summary>
    public float FrameDeltaTime { get; internal set; }

    public double UnscaledTimeAsDouble { get; internal set; }
    public float UnscaledTime => (float)UnscaledTimeAsDouble;
    public float UnscaledDeltaTime { get; internal set; }

    /// <summary>Alias of unscaled time, named as games usually ask for it.</summary>
    public float RealtimeSinceStartup => UnscaledTime;

    /// <summary>Length of one physics step in game seconds; 50 Hz unless a scene changes it.</summary>
    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>Game time at the start of the current (or last) physics step.</summary>
    public double FixedTimeAsDouble { get; internal set; }
    public float FixedTime => (float)FixedTimeAsDouble;

    /// <summary>Longest game time one frame may advance, so a stall does not cascade into many physics steps.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    public bool InFixedStep { get; internal set; }

    public long FrameCount { get; internal set; }

    public float TimeScale
    {
        get => _timeScale;
        set
        {
            if (float.IsNaN(value) || value < 0f) throw new ArgumentOutOfRangeException(nameof(value), "time scale must be 0 or more");
            _timeScale = value;
        }
    }
}

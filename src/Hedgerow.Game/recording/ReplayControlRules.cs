using System.Globalization;

namespace Hedgerow.Game.Recording;

/// <summary>The replay's controls as arithmetic: its speeds, the kill jumps and the clock's text.</summary>
public static class ReplayControlRules
{
    public static readonly float[] Speeds = [0.25f, 0.5f, 1f, 2f, 4f, 8f];

    /// <summary>The next speed up (<paramref name="steps"/> &gt; 0) or down, held at the ends.</summary>
    public static float StepSpeed(float speed, int steps)
    {
        int at = Array.IndexOf(Speeds, speed);
        if (at < 0) at = Array.IndexOf(Speeds, 1f);
        return Speeds[Math.Clamp(at + steps, 0, Speeds.Length - 1)];
    }

    /// <summary>Seconds a kill jump lands before the kill, so the fight that led to it shows.</summary>
    public const double KillLeadSeconds = 2.0;

    /// <summary>
    /// The moment to jump to for the next (<paramref name="forward"/>) or previous kill from <paramref name="now"/>
    /// (seconds): the lead before that kill; null when there is none that way. A kill within the lead ahead of now
    /// counts as the one being watched, so "next" moves past it and "previous" does not stop at it again.
    /// </summary>
    public static double? KillJump(IReadOnlyList<long> killMilliseconds, double now, bool forward)
    {
        double watching = now + KillLeadSeconds + 0.25;
        if (forward)
        {
            foreach (long ms in killMilliseconds)
                if (ms / 1000.0 > watching) return Math.Max(0, ms / 1000.0 - KillLeadSeconds);
            return null;
        }
        for (int i = killMilliseconds.Count - 1; i >= 0; i--)
            if (killMilliseconds[i] / 1000.0 < now + KillLeadSeconds - 0.25) return Math.Max(0, killMilliseconds[i] / 1000.0 - KillLeadSeconds);
        return null;
    }

    /// <summary>"m:ss" of a number of seconds, "12:05".</summary>
    public static string Clock(double seconds)
    {
        int s = (int)Math.Max(0, Math.Floor(seconds));
        return string.Create(CultureInfo.InvariantCulture, $"{s / 60}:{s % 60:00}");
    }

    /// <summary>"×0.25", "×2".</summary>
    public static string SpeedText(float speed) => "×" + speed.ToString("0.##", CultureInfo.InvariantCulture);
}

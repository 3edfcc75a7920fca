using System.Globalization;

namespace Hedgerow.Bench;

/// <summary>What /proc tells of a running process: its peak resident memory and the processor time it has used.</summary>
public readonly record struct ProcessSample(long PeakResidentBytes, double CpuSeconds)
{
    /// <summary>Clock ticks per second of /proc's times; 100 on every Linux the game runs on.</summary>
    private const double TicksPerSecond = 100.0;

    /// <summary>The process's figures now, or null once it is gone.</summary>
    public static ProcessSample? Read(int pid)
    {
        try
        {
            long peak = 0;
            foreach (var line in File.ReadLines($"/proc/{pid}/status"))
                if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                    peak = long.Parse(line[6..].Trim().Split(' ')[0], CultureInfo.InvariantCulture) * 1024;
            // Fields after the command's name, which is in parentheses and may hold spaces: utime and stime are the 12th and 13th.
            string stat = File.ReadAllText($"/proc/{pid}/stat");
            var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            double cpu = (long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture)) / TicksPerSecond;
            return new ProcessSample(peak, cpu);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or IndexOutOfRangeException) { return null; }
    }

    /// <summary>The machine's memory in bytes (MemTotal).</summary>
    public static long MachineMemoryBytes()
    {
        foreach (var line in File.ReadLines("/proc/meminfo"))
            if (line.StartsWith("MemTotal:", StringComparison.Ordinal))
                return long.Parse(line[9..].Trim().Split(' ')[0], CultureInfo.InvariantCulture) * 1024;
        throw new InvalidOperationException("/proc/meminfo has no MemTotal");
    }
}

namespace Hedgerow.Bench;

/// <summary>How many dedicated servers of one measured kind a machine holds: by its memory, and by its cores.</summary>
public readonly record struct ServerCapacity(double MachineGiB, double ByMemory, double ByCpu)
{
    public static ServerCapacity Of(long peakResidentBytes, double coreShare)
    {
        long machine = ProcessSample.MachineMemoryBytes();
        double byMemory = peakResidentBytes > 0 ? Math.Floor((double)machine / peakResidentBytes) : double.NaN;
        double byCpu = coreShare > 0 ? Math.Floor(Environment.ProcessorCount / coreShare) : double.NaN;
        return new ServerCapacity(machine / 1073741824.0, byMemory, byCpu);
    }
}

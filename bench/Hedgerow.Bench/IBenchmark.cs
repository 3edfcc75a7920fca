namespace Hedgerow.Bench;

/// <summary>One benchmark: runs, then reports its figures as rows of the results table.</summary>
public interface IBenchmark
{
    /// <summary>Short name used on the command line ("engine-frame", "physics-step").</summary>
    string Name { get; }

    IEnumerable<BenchResult> Run(BenchOptions options);
}

/// <summary>A figure with its unit and, where there is one, the goal it should meet.</summary>
public sealed record BenchResult(string Figure, double Value, string Unit, string Goal = "", bool? MeetsGoal = null);

public sealed record BenchOptions(bool Quick);

namespace Hedgerow.Game.Tests.Faults;

/// <summary>
/// The long forms of the fault and soak tests run with HEDGEROW_LONG_TESTS=1; CI runs the short forms, which
/// cover the same paths in seconds.
/// </summary>
public static class LongTests
{
    public const string Variable = "HEDGEROW_LONG_TESTS";

    public static bool Enabled => Environment.GetEnvironmentVariable(Variable) == "1";
}

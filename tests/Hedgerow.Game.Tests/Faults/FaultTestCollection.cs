namespace Hedgerow.Game.Tests.Faults;

/// <summary>
/// The fault and soak tests each run a whole match of the real game; one at a time, they do not slow each other
/// down (the physics pool is shared by every world in the process).
/// </summary>
[CollectionDefinition(Name)]
public sealed class FaultTestCollection
{
    public const string Name = "Whole matches under faults";
}

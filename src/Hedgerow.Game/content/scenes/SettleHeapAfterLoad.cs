using Hedgerow.Engine.Core;

namespace Hedgerow.Game.Content.Scenes;

/// <summary>
/// Pays the garbage collector's loading debt on the match's first frame. Generating content and building the map
/// fill the large-object heap; the runtime charges that to its next full collection, which would otherwise fall on
/// whichever frame first collects the young objects, minutes into the match, where a player feels it. Optimized
/// mode collects only when that debt is really due, so a second match in the same process does not pay again.
/// </summary>
public sealed class SettleHeapAfterLoad : Component
{
    protected override void Start() => GC.Collect(GC.MaxGeneration, GCCollectionMode.Optimized, blocking: true);
}

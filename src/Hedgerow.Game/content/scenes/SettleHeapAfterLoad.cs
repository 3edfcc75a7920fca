using System.Runtime;
using Hedgerow.Engine.Core;

namespace Hedgerow.Game.Content.Scenes;

/// <summary>
/// Pays the garbage collector's loading debt on the match's first frame. Generating content and building the map
/// fill the large-object heap; the runtime charges that to its next full collection, which would otherwise fall on
/// whichever frame first collects the young objects, minutes into the match, where a player feels it. Optimized
/// mode collects only when that debt is really due, so a second match in the same process does not pay again.
/// The dedicated server goes further: it compacts everything, the large objects too, so the last match's map and
/// the loading's scratch leave no holes behind. Its memory, not its CPU, decides how many servers a machine holds,
/// and nobody is playing on this frame.
/// </summary>
public sealed class SettleHeapAfterLoad : Component
{
    protected override void Start()
    {
        if (!App.Environment.IsServer)
        {
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Optimized, blocking: true);
            return;
        }
        CompactAll();
    }

    /// <summary>
    /// A full compacting collection of every heap, the large objects too. The dedicated server also calls it when a
    /// match's scene is gone and before the next is built, so two maps never share the heap at its peak.
    /// </summary>
    public static void CompactAll()
    {
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
    }
}

using System.Text;

namespace Hedgerow.Directory;

/// <summary>What a create ended in: a new entry, or a refusal because the caller already holds its share.</summary>
public enum CreateOutcome
{
    Created,
    TooManyEntries,
}

/// <summary>One row as stored, for checks that text went in and came out unchanged.</summary>
public sealed record StoredEntry(long Id, string Region, string Host, string Name, string Version);

/// <summary>
/// Where the directory keeps its entries. Each operation is whole on its own: several directory processes may share
/// one store, so nothing here may rely on state held in this process between calls.
/// </summary>
public interface IEntryStore : IDisposable
{
    /// <summary>Which store this is, for the start-up line (never the password).</summary>
    string Description { get; }

    /// <summary>Replaces this owner's entry for the same address and port, unless the owner already holds its share of live entries.</summary>
    CreateOutcome Create(CreateEntryRequest r, string owner, long nowMs, long cutoffMs, int maxPerOwner, out int id);

    /// <summary>Refreshes a live entry of this owner; false when there is none (unknown, expired, or another address's).</summary>
    bool Update(int id, string owner, int players, int maxPlayers, long nowMs, long cutoffMs);

    /// <summary>How many live entries the listing's filter and search match, on all pages together.</summary>
    int CountListing(ListRequest r, long cutoffMs);

    /// <summary>Appends one listing row per live entry on the asked page; returns the number of rows.</summary>
    int WriteListing(ListRequest r, long cutoffMs, StringBuilder into);

    int DeleteExpired(long cutoffMs);

    int CountLive(long cutoffMs);

    /// <summary>Every row as stored, oldest first.</summary>
    List<StoredEntry> ReadAll();
}

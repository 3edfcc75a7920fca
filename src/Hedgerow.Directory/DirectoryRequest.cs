namespace Hedgerow.Directory;

/// <summary>One request of the directory's form protocol, checked and typed.</summary>
public abstract record DirectoryRequest;

/// <summary>"publicip" = "ok": the caller wants to know its own address.</summary>
public sealed record PublicAddressRequest : DirectoryRequest;

/// <summary>"create" = 0 with the entry's fields. The password text itself is never kept; servers have none.</summary>
public sealed record CreateEntryRequest(
    string Region, string Host, int Port, bool HasPassword, string Name, int Players, int MaxPlayers, string Version) : DirectoryRequest;

/// <summary>"create" = the entry's number with the current "players".</summary>
public sealed record UpdateEntryRequest(int EntryId, int Players, int MaxPlayers) : DirectoryRequest;

/// <summary>"list" = "ok" with its filter, order, search text and page.</summary>
public sealed record ListRequest(ListFilter Filter, string FilterValue, ListOrder Order, string Search, int Page, int PageSize) : DirectoryRequest;

/// <summary>What "where" may ask for; anything else is refused.</summary>
public enum ListFilter
{
    All = 0,
    NotFull = 1,
    NotEmpty = 2,
    Region = 3,
    Version = 4,
}

/// <summary>What "orderby" may ask for; anything else is refused. The values are the listing statement's order codes.</summary>
public enum ListOrder
{
    Featured = 0,
    Players = 1,
    Name = 2,
    Newest = 3,
    Region = 4,
}

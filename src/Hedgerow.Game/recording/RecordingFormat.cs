using System.Buffers.Binary;
using System.Text;

namespace Hedgerow.Game.Recording;

/// <summary>What one timed record of a recording holds.</summary>
public enum RecordKind : byte
{
    /// <summary>A message the server sent to every watcher: the channel, then the message as it went out.</summary>
    Message = 1,

    /// <summary>The whole world at that moment (<see cref="WorldKeyframe"/>); a jump starts from the nearest one before.</summary>
    Keyframe = 2,

    /// <summary>One of the match's events as the server's event log wrote it (a line of <c>MatchEventText</c>).</summary>
    Event = 3,

    /// <summary>
    /// The conquest flags' fills, whenever the server's changed: every peer counts its own from where it sees the
    /// soldiers, so a replay takes the server's rather than counting from the recorded poses.
    /// </summary>
    Flags = 4,
}

/// <summary>One record: what it is, when it happened (game milliseconds since the match's start) and its bytes.</summary>
public readonly record struct Record(RecordKind Kind, long Milliseconds, byte[] Data);

/// <summary>
/// The file's layout. A header: the magic "HEDGEREC", the version (2 bytes), the header's length (4), the header
/// (<see cref="RecordingHeader"/>) and its checksum (4). Then blocks, each written whole as the match goes: its kind
/// (1 byte), its stored length (4), the checksum of what is stored (4), and the records, deflated. A keyframe always
/// opens a block, so a jump can start reading at that block. The last block, once the match is over, is the footer
/// (<see cref="RecordingFooter"/>), followed by the footer block's offset (8) and "HEDGEEND". A file cut short
/// (the server stopped dead) reads up to its last whole block. Numbers are little-endian; counts and times
/// inside records are packed.
/// </summary>
public static class RecordingFormat
{
    public const ushort Version = 1;
    public const int MaxBlockBytes = 64 * 1024 * 1024;
    public const int MaxHeaderBytes = 64 * 1024;

    public static ReadOnlySpan<byte> Magic => "HEDGEREC"u8;
    public static ReadOnlySpan<byte> EndMagic => "HEDGEEND"u8;

    public const byte RecordsBlock = 1;
    public const byte FooterBlock = 2;

    /// <summary>The footer's offset and the end magic.</summary>
    public const int TrailerBytes = 16;

    public const int BlockHeadBytes = 9;

    /// <summary>"Not a recording", "a recording of version N, this game reads version 1": why a file is refused.</summary>
    public static string? RefusalOf(ReadOnlySpan<byte> start)
    {
        if (start.Length < Magic.Length + 2 || !start[..Magic.Length].SequenceEqual(Magic)) return "it is not a match recording";
        ushort version = BinaryPrimitives.ReadUInt16LittleEndian(start[Magic.Length..]);
        return version == Version ? null : $"it is a recording of version {version}, and this game reads version {Version} only";
    }

    public static string Utf8(ReadOnlySpan<byte> bytes) => Encoding.UTF8.GetString(bytes);
}

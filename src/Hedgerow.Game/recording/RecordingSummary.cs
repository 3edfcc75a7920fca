using Hedgerow.Engine.Preferences;
using System.Buffers.Binary;

using Hedgerow.Game.Frontend.Texts;

namespace Hedgerow.Game.Recording;

/// <summary>
/// What the recordings panel shows of a file without reading it all: its header, and its footer through the
/// trailer at the end. A file with no footer (its match was cut short) is read through for its length.
/// </summary>
public sealed record RecordingSummary(string Path, RecordingHeader Header, RecordingFooter? Footer, long LengthMilliseconds)
{
    /// <summary>Null, with the reason, for a file that is no recording this game reads.</summary>
    public static RecordingSummary? TryRead(string path, out string? refusal)
    {
        refusal = null;
        try
        {
            using var file = File.OpenRead(path);
            var start = new byte[Math.Min(file.Length, RecordingFormat.MaxHeaderBytes + 32)];
            file.ReadExactly(start);
            var headerOnly = Recording.Read(start, System.IO.Path.GetFileName(path));
            if (file.Length >= start.Length + RecordingFormat.TrailerBytes && ReadFooter(file) is { } footer)
                return new RecordingSummary(path, headerOnly.Header, footer, footer.LengthMilliseconds);
            var whole = Recording.Load(path);
            return new RecordingSummary(path, whole.Header, whole.Footer, whole.LengthMilliseconds);
        }
        catch (RecordingRefusedException e) { refusal = e.Message; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { refusal = e.Message; }
        return null;
    }

    private static RecordingFooter? ReadFooter(FileStream file)
    {
        Span<byte> trailer = stackalloc byte[RecordingFormat.TrailerBytes];
        file.Seek(-RecordingFormat.TrailerBytes, SeekOrigin.End);
        file.ReadExactly(trailer);
        if (!trailer[8..].SequenceEqual(RecordingFormat.EndMagic)) return null;
        long at = BinaryPrimitives.ReadInt64LittleEndian(trailer);
        long blockEnd = file.Length - RecordingFormat.TrailerBytes;
        if (at < 0 || at + RecordingFormat.BlockHeadBytes > blockEnd) return null;
        var block = new byte[blockEnd - at];
        file.Seek(at, SeekOrigin.Begin);
        file.ReadExactly(block);
        int length = BinaryPrimitives.ReadInt32LittleEndian(block.AsSpan(1));
        if (block[0] != RecordingFormat.FooterBlock || length != block.Length - RecordingFormat.BlockHeadBytes) return null;
        var stored = block.AsSpan(RecordingFormat.BlockHeadBytes);
        if (Crc32.Compute(stored) != BinaryPrimitives.ReadUInt32LittleEndian(block.AsSpan(5))) return null;
        try { return RecordingFooter.Read(stored); }
        catch (Engine.Networking.NetworkReadException) { return null; }
    }

    /// <summary>The match type as the host page names it; the file keeps the type's own name.</summary>
    private string MatchTypeName(Language language) => Header.MatchType switch
    {
        nameof(Match.GameManager.MatchType.conquest) => MenuTexts.Conquest.In(language).Trim(),
        nameof(Match.GameManager.MatchType.teamMatch) => MenuTexts.TeamMatch.In(language).Trim(),
        _ => Header.MatchType,
    };

    /// <summary>One row of the panel: "2027-01-03 21:28  Thornfield  conquest  Red 39 – Blue 31  4:00".</summary>
    public string Row(Language language)
    {
        string score = Footer == null ? RecordingTexts.CutShort.In(language) : $"Red {Footer.RedScore} – Blue {Footer.BlueScore}";
        return $"{Header.StartedUtc.ToLocalTime():yyyy-MM-dd HH:mm}  {Header.Map}  {MatchTypeName(language)}  {score}  {ReplayControlRules.Clock(LengthMilliseconds / 1000.0)}";
    }
}

/*
 * Checks the reading of recording files by spoiling copies of the one match that the collection's
 * fixture recorded. Each test loads its own bytes from that file and changes them in memory only,
 * so the file on disk stays whole for the others. Faults at the start of a file make the reader
 * throw, while a fault further on yields a shorter, incomplete recording. The last test compares
 * an untouched load with the live result.
 */
using System.Buffers.Binary;
using Hedgerow.Game.Recording;
using RecordingFile = Hedgerow.Game.Recording.Recording;

namespace Hedgerow.Game.Tests.Recording;

/// <summary>What a recording file is taken for: another version or another kind of file is refused with the reason; a damaged block ends the reading there.</summary>
[Collection(RecordedMatchCollection.Name)]
public sealed class RecordingFileTests(RecordedMatch match)
{
    [Theory]
    [InlineData("version", "it is a recording of version 2, and this game reads version 1 only")]
    [InlineData("text", "it is not a match recording")]
    [InlineData("empty", "it is not a match recording")]
    [InlineData("header", "its header is damaged")]
    public void A_file_that_is_no_recording_of_this_version_is_refused_with_the_reason(string fault, string reason)
    {
        byte[] bytes = File.ReadAllBytes(match.File);
        switch (fault)
        {
            // The version is a little-endian 16-bit number at offset 8; the bytes before it stay
            // intact, so the refusal is about the version and not the kind of file.
            case "version": BinaryPrimitives.WriteUInt16LittleEndian(bytes.AsSpan(8), 2); break;
            case "text": bytes = "match 1/1: conquest, winner Red\n"u8.ToArray(); break;
            case "empty": bytes = []; break;
            // An XOR with a nonzero value changes the byte whatever it held.
            case "header": bytes[16] ^= 0x5a; break;
        }
        var e = Assert.Throws<RecordingRefusedException>(() => RecordingFile.Read(bytes, "m.hrec"));
        Assert.Equal($"m.hrec is refused: {reason}.", e.Message);
    }

    [Fact]
    public void A_damaged_block_ends_the_recording_before_it()
    {
        byte[] bytes = File.ReadAllBytes(match.File);
        var whole = RecordingFile.Read(bytes, "m.hrec");
        long middle = whole.Footer!.Keyframes[whole.Footer.Keyframes.Count / 2].Offset;
        // Inverts a byte just past the block's head, so the damage lies in the keyframe's
        // contents.
        bytes[middle + RecordingFormat.BlockHeadBytes + 3] ^= 0xff;
        var damaged = RecordingFile.Read(bytes, "m.hrec");
        Assert.False(damaged.Complete);
        // With 180 keyframes the damaged one has index 90, so the 90 before it, 0 to 89, remain.
        Assert.Equal(whole.KeyframeIndexes.Count / 2, damaged.KeyframeIndexes.Count);
        Assert.Equal(whole.Records.Take(damaged.Records.Count).Select(r => (r.Kind, r.Milliseconds)), damaged.Records.Select(r => (r.Kind, r.Milliseconds)));
    }

    [Fact]
    public void The_header_tells_the_match_and_the_footer_its_result()
    {
        var recording = RecordingFile.Load(match.File);
        Assert.Equal("conquest", recording.Header.MatchType);
        Assert.Equal(Hedgerow.Game.Content.Scenes.GameScenes.Match, recording.Header.Map);
        Assert.Contains(new KeyValuePair<string, string>("TimeLimit", RecordedMatch.Minutes.ToString()), recording.Header.Settings);
        Assert.Equal((match.Live.RedScore, match.Live.BlueScore), (recording.Footer!.RedScore, recording.Footer.BlueScore));
        Assert.InRange(recording.LengthMilliseconds, match.Live.LengthMilliseconds - 100, match.Live.LengthMilliseconds + 100);
        // A keyframe every second of game time (and at the first frame), so a jump plays at most that long on from one.
        var times = recording.KeyframeIndexes.Select(i => recording.Records[i].Milliseconds).ToArray();
        Assert.True(times[0] <= 50);
        // The lower bound of 1 rules out two keyframes at the same moment; the extra 20 ms allow
        // for an interval that runs out between two frames.
        Assert.All(times.Zip(times.Skip(1)), p => Assert.InRange(p.Second - p.First, 1, (long)(MatchRecorder.KeyframeSeconds * 1000) + 20));
        // Kills in the same millisecond count as one moment, hence Distinct.
        var killMoments = match.Live.Events.Where(e => e.Kind == Hedgerow.Game.Match.MatchEventKind.Kill).Select(e => e.Milliseconds).Distinct();
        Assert.Equal(killMoments, recording.KillTimes());
    }
}

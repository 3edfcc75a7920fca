/*
 * Pins down the text formats exchanged with the server directory: listing rows, entry-number
 * answers, listing names, player counts and the directory's own address. The tests call the
 * parsing and formatting helpers directly with literal text, so no request is sent. Bad listing
 * rows are skipped without losing their neighbours, while a bad address or entry number makes its
 * Try method return false.
 */
using Hedgerow.Game.Frontend;

namespace Hedgerow.Game.Tests.Directory;

public class DirectoryCodecTests
{
    /// <summary>
    /// The field separator is an em dash, so a plain hyphen inside a server name does not split the
    /// row.
    /// </summary>
    private const char D = '\u2014';

    /// <summary>
    /// The skipped rows fail in different ways: "x—y" is short, the ten digits hold no separator,
    /// and "1—2—3—4—5" has five fields. Fields after the sixth are ignored.
    /// </summary>
    [Theory]
    [InlineData("1—A—1.2.3.4:5—EU—1/2—1.0<br>", "A")]
    [InlineData("1—A—1.2.3.4:5—EU—1/2—1.0<br><br>", "A")]
    [InlineData("1—A—1.2.3.4:5—EU—1/2—1.0\n1—B—1.2.3.4:6—EU—1/2—1.0", "A|B")]
    [InlineData("1—A—1.2.3.4:5—EU—1/2—1.0<br>x—y<br>1—B—1.2.3.4:6—EU—1/2—1.0<br>", "A|B")]
    [InlineData("1234567890<br>1—A—1.2.3.4:5—EU—1/2—1.0<br>", "A")]
    [InlineData("1—2—3—4—5<br>1—A—1.2.3.4:5—EU—1/2—1.0<br>", "A")]
    [InlineData("1—A—1.2.3.4:5—EU—1/2—1.0—more—fields<br>", "A")]
    [InlineData("<br>", "")]
    public void ListingRowsAreReadInOrderAndBadOnesSkipped(string answer, string names)
    {
        // The listing check is demanded only of answers containing the break tag; the
        // newline-separated case passes through the second condition.
        Assert.True(DirectoryRowText.IsListing(answer) || !answer.Contains("<br>"));
        Assert.Equal(names.Split('|', StringSplitOptions.RemoveEmptyEntries), DirectoryRowText.ParseListing(answer).Select(r => r.Name));
    }

    [Fact]
    public void ARowOfTenCharactersIsSkippedEvenWithSixFieldsAndOneOfElevenIsRead()
    {
        // Five letters and five separators make ten characters; one more letter crosses the limit
        // even though the last five fields are empty.
        Assert.False(DirectoryRowText.TryParseRow($"abcde{D}{D}{D}{D}{D}", out _));
        Assert.True(DirectoryRowText.TryParseRow($"abcdef{D}{D}{D}{D}{D}", out var row));
        Assert.Equal(new DirectoryRow("", "", "", ""), row);
        Assert.True(DirectoryRowText.TryParseRow($"0{D}a{D}b{D}c{D}d{D}e", out row));
        // The first field and the fourth, "c", are not kept in the row.
        Assert.Equal(new DirectoryRow("a", "b", "d", "e"), row);
    }

    [Fact]
    public void AFormattedRowReadsBack()
    {
        var row = new DirectoryRow("HARBOR - CONQUEST", "10.0.0.1:7777", "3/16", "1.0.0");
        var text = DirectoryRowText.FormatRow("17", row, "EU");
        // "17" and "EU" are written to the text but are not part of the row, so the comparison
        // covers only its four values.
        Assert.Equal(row, Assert.Single(DirectoryRowText.ParseListing(text)));
    }

    /// <summary>
    /// Without a slash there are no two sides to compare, so "16" and empty text are not full,
    /// while "/" has two empty, equal sides.
    /// </summary>
    [Theory]
    [InlineData("16/16", true)]
    [InlineData("0/0", true)]
    [InlineData("15/16", false)]
    [InlineData("016/16", false)] // the texts are compared, not the numbers
    [InlineData("16", false)]
    [InlineData("", false)]
    [InlineData("/", true)]
    public void FullMeansBothSidesOfTheSlashReadTheSame(string players, bool full) =>
        Assert.Equal(full, DirectoryRowText.IsFull(players));

    [Theory]
    [InlineData("10.0.0.1:7777", "10.0.0.1", 7777)]
    [InlineData("host:1", "host", 1)]
    public void AnEntrysAddressSplitsAtTheFirstColon(string address, string host, int port)
    {
        Assert.True(DirectoryRowText.TrySplitAddress(address, out var h, out var p));
        Assert.Equal((host, port), (h, p));
    }

    /// <summary>
    /// A port must be a number of at most 65535. In the last case the text after the first colon is
    /// "1:2", which is not a number.
    /// </summary>
    [Theory]
    [InlineData("10.0.0.1")]
    [InlineData("10.0.0.1:")]
    [InlineData("10.0.0.1:port")]
    [InlineData("10.0.0.1:70000")]
    [InlineData("a:1:2")]
    public void AnAddressWithoutAUsablePortCannotBeJoined(string address) =>
        Assert.False(DirectoryRowText.TrySplitAddress(address, out _, out _));

    /// <summary>
    /// The text before the first colon is not checked, and a negative number is accepted.
    /// </summary>
    [Theory]
    [InlineData("ok:42", 42)]
    [InlineData("ok:42\n", 42)]
    [InlineData("ok:42:extra", 42)]
    [InlineData(":7", 7)]
    [InlineData("created:-5", -5)]
    public void TheEntryNumberIsBetweenTheFirstAndSecondColon(string answer, int entry)
    {
        Assert.True(DirectoryForms.TryReadEntryNumber(answer, out var n));
        Assert.Equal(entry, n);
    }

    /// <summary>
    /// Zero is refused although negative numbers pass, and the last number is too large for a
    /// 32-bit integer.
    /// </summary>
    [Theory]
    [InlineData("ok")]
    [InlineData("ok:")]
    [InlineData("ok:0")]
    [InlineData("ok:forty-two")]
    [InlineData("ok:99999999999")]
    public void AnAnswerWithoutAUsableEntryNumberIsRefused(string answer) =>
        Assert.False(DirectoryForms.TryReadEntryNumber(answer, out _));

    /// <summary>
    /// The ping limit appears at 200 but not at 201, and the scene name is put in capitals.
    /// </summary>
    [Theory]
    [InlineData("Harbor", true, true, 150, "HARBOR - CONQUEST - FRIENDLY FIRE - MAX PING 150")]
    [InlineData("Harbor", false, false, 300, "HARBOR - TEAM DEATH-MATCH")]
    [InlineData("desert", false, true, 200, "DESERT - TEAM DEATH-MATCH - FRIENDLY FIRE - MAX PING 200")]
    [InlineData("desert", true, false, 201, "DESERT - CONQUEST")]
    public void TheListingNameShowsTheMatchSettings(string scene, bool conquest, bool friendlyFire, int maxPing, string expected) =>
        Assert.Equal(expected, DirectoryForms.ListingName(scene, conquest, friendlyFire, maxPing));

    [Theory]
    [InlineData(3, 16, "3/16")]
    [InlineData(20, 16, "16/16")]
    [InlineData(-1, 16, "0/16")]
    [InlineData(0, 0, "0/0")]
    public void PlayersAreClampedToTheMaximum(int connected, int max, string expected) =>
        Assert.Equal(expected, DirectoryForms.Players(connected, max));

    /// <summary>
    /// A missing final slash is added first, so the file name lands below the whole path and
    /// "hedgerow" is kept.
    /// </summary>
    [Theory]
    [InlineData("http://127.0.0.1:8642", "http://127.0.0.1:8642/", "http://127.0.0.1:8642/social-links.txt")]
    [InlineData("https://dir.example.org/hedgerow", "https://dir.example.org/hedgerow/", "https://dir.example.org/hedgerow/social-links.txt")]
    public void TheDirectoryAddressAlsoLocatesTheSocialLinksFile(string url, string link, string social)
    {
        Assert.True(DirectorySettings.TryCreate(url, out var s, out _));
        Assert.Equal((link, social), (s.ServerLink, s.SocialLinksUrl));
    }

    /// <summary>
    /// An address needs an explicit web scheme: a bare host with a port is refused, and so is ftp.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("127.0.0.1:8642")]
    [InlineData("ftp://example.org/")]
    [InlineData("not a url")]
    public void AnAddressThatIsNotAWebUrlIsRefused(string url)
    {
        Assert.False(DirectorySettings.TryCreate(url, out _, out var error));
        Assert.Contains("http://", error);
    }

    [Fact]
    public void WithoutASettingTheDefaultPointsAtALocalDirectory()
    {
        // No settings are stored in this application, so the lookup has to fall back to its
        // default.
        using var app = new Hedgerow.Engine.Core.Application();
        Assert.Equal("http://127.0.0.1:8642/", DirectorySettings.Of(app).ServerLink);
    }
}

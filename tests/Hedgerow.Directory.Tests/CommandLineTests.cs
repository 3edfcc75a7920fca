/*
 * Checks how DirectoryCommandLine.Parse turns an argument array into options, without starting a
 * server. An accepted line gives non-null options; a refused one gives null and a reason in the
 * last out parameter. The tests share no state, and one also asks EntryStores.IsPostgres how the
 * accepted database value would be read.
 */
namespace Hedgerow.Directory.Tests;

public class CommandLineTests
{
    [Fact]
    public void AFullCommandLineIsRead()
    {
        // Splitting on single spaces works only while no value here contains a space.
        var o = DirectoryCommandLine.Parse(
            "--urls http://127.0.0.1:9000 --db /tmp/d.db --rate-limit 100000 --expiry 10 --max-form-bytes 2048 --max-entries-per-address 0 --social-links /srv/links.txt".Split(' '),
            out bool help, out _)!;
        Assert.False(help);
        Assert.Equal("http://127.0.0.1:9000", o.Url);
        Assert.Equal("/tmp/d.db", o.DatabasePath);
        Assert.Equal(100000, o.RateLimitPerMinute);
        Assert.Equal(TimeSpan.FromSeconds(10), o.EntryLifetime);
        Assert.Equal(2048, o.MaxFormBytes);
        // Zero is a legal value for this option, whereas "--expiry 0" is refused below.
        Assert.Equal(0, o.MaxEntriesPerAddress);
        Assert.Equal("/srv/links.txt", o.SocialLinksPath);
    }

    [Fact]
    public void TheDefaultsListenOnLoopbackWithThirtySecondEntries()
    {
        var o = DirectoryCommandLine.Parse(Array.Empty<string>(), out _, out _)!;
        Assert.Equal("http://127.0.0.1:8642", o.Url);
        Assert.Equal(TimeSpan.FromSeconds(30), o.EntryLifetime);
        Assert.True(o.RateLimitPerMinute > 0);
    }

    /// <summary>
    /// The expected text is only a fragment of the reason, so the rest of the wording may change. A
    /// lone "--urls" stands for a missing value, and 10 for "--max-form-bytes" lies below the
    /// accepted minimum, while 2048 above passes.
    /// </summary>
    [Theory]
    [InlineData("--bogus", "unknown option '--bogus'")]
    [InlineData("--urls", "--urls needs")]
    [InlineData("--urls ftp://x", "--urls needs")]
    [InlineData("--db", "--db needs")]
    [InlineData("--rate-limit -1", "--rate-limit needs")]
    [InlineData("--rate-limit many", "--rate-limit needs")]
    [InlineData("--expiry 0", "--expiry needs")]
    [InlineData("--max-form-bytes 10", "--max-form-bytes needs")]
    public void BadCommandLinesAreRefusedWithAReason(string line, string expected)
    {
        Assert.Null(DirectoryCommandLine.Parse(line.Split(' '), out _, out var error));
        Assert.Contains(expected, error);
    }

    /// <summary>
    /// An equals sign alone doesn't make a connection string: "/srv/a=b.db" stays a file. The host
    /// key counts in either letter case.
    /// </summary>
    [Theory]
    [InlineData("/srv/hedgerow.db", false)]
    [InlineData(":memory:", false)]
    [InlineData("/srv/a=b.db", false)]
    [InlineData("Host=db1;Port=5432;Database=hedgerow;Username=directory", true)]
    [InlineData("host=10.0.0.5;database=hedgerow", true)]
    public void TheDatabaseIsAFileUnlessItIsAConnectionStringWithAHost(string db, bool postgres)
    {
        var o = DirectoryCommandLine.Parse(new[] { "--db", db }, out _, out var error);
        // Passing error as the message makes a refused line show its reason in the test output.
        Assert.True(o != null, error);
        Assert.Equal(db, o.DatabasePath);
        Assert.Equal(postgres, EntryStores.IsPostgres(db));
    }

    [Fact]
    public void AConnectionStringThatIsNotOneIsRefusedWithoutShowingItsValues()
    {
        // One misspelt key is enough to refuse the string, and the reason must not repeat the
        // value that followed it.
        Assert.Null(DirectoryCommandLine.Parse(new[] { "--db", "Host=db1;Pasword=hunter2" }, out _, out var error));
        Assert.Contains("--db reads as a PostgreSQL connection string", error);
        Assert.DoesNotContain("hunter2", error);
    }

    [Fact]
    public void HelpIsRecognised()
    {
        // Asking for help is not a refusal: the options are non-null and only the flag tells the
        // two apart.
        Assert.NotNull(DirectoryCommandLine.Parse(new[] { "--help" }, out bool help, out _));
        Assert.True(help);
    }
}

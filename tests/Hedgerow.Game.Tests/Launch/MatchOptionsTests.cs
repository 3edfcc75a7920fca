/*
 * Checks the way from command-line words to a match in two stages. CommandLine.Parse gives
 * options, or null and an error text; GameLaunch.QuickMatchOf then turns the options into a
 * hosting or joining match, or null when neither was asked for. Bad values and clashing options
 * are expected to fail in the first stage, so the second is tried only with options that parsed.
 */
namespace Hedgerow.Game.Tests.Launch;

/// <summary>"--host", "--join ADDRESS:PORT" and "--name NAME" on the command line.</summary>
public class MatchOptionsTests
{
    /// <summary>
    /// The ports 0 and 65536 lie just outside the accepted range, and "+80" shows that a sign is
    /// refused although the number would fit. In "::1:7777" the last colon could belong to the
    /// address, hence the demand for brackets.
    /// </summary>
    [Theory]
    [InlineData("--join", "--join needs ADDRESS:PORT: no address given")]
    [InlineData("--join 10.0.0.2", "has no port")]
    [InlineData("--join 10.0.0.2:", "the port '' is not")]
    [InlineData("--join 10.0.0.2:0", "the port '0' is not")]
    [InlineData("--join 10.0.0.2:65536", "the port '65536' is not")]
    [InlineData("--join 10.0.0.2:+80", "the port '+80' is not")]
    [InlineData("--join host:port", "the port 'port' is not")]
    [InlineData("--join ::1:7777", "in brackets")]
    [InlineData("--join [::1]7777", "is not [IPv6 address]:PORT")]
    [InlineData("--join [1.2.3.4]:7777", "is not an IPv6 address")]
    [InlineData("--join bad_name:7777", "is not a host name")]
    [InlineData("--join -lead.example:7777", "is not a host name")]
    [InlineData("--name", "--name needs a name")]
    [InlineData("--name ***", "has nothing left")]
    [InlineData("--host --join 127.0.0.1:7777", "exclude each other")]
    [InlineData("--host --port", "--port needs a port from 1 to 65535")]
    [InlineData("--host --port 0", "got '0'")]
    [InlineData("--host --port 65536", "got '65536'")]
    [InlineData("--host --port +80", "got '+80'")]
    [InlineData("--port 7800", "--port goes with --host")]
    [InlineData("--join 127.0.0.1:7777 --port 7800", "--port goes with --host")]
    [InlineData("--server --host", "the dedicated server always hosts")]
    [InlineData("--server --join 127.0.0.1:7777", "the dedicated server always hosts")]
    public void Bad_match_options_are_refused_with_a_reason(string line, string expected)
    {
        // The split is at each space, so a line such as "--join" becomes a single word and tests
        // an option whose value is missing.
        Assert.Null(CommandLine.Parse(line.Split(' '), out var error));
        Assert.Contains(expected, error);
    }

    /// <summary>
    /// Ports 1 and 65535 are the ends of the range. The brackets around an IPv6 address only
    /// separate it from the port and are not stored.
    /// </summary>
    [Theory]
    [InlineData("127.0.0.1:7777", "127.0.0.1", 7777)]
    [InlineData("game.example.org:1", "game.example.org", 1)]
    [InlineData("localhost:65535", "localhost", 65535)]
    [InlineData("[::1]:7777", "::1", 7777)]
    [InlineData("[fe80::1]:9000", "fe80::1", 9000)]
    public void Join_takes_an_address_and_a_port(string value, string address, int port)
    {
        var o = CommandLine.Parse(["--join", value], out var error)!;
        Assert.True(o != null, error);
        Assert.Equal(new JoinAddress(address, port), o.Join);
        Assert.False(o.Host);
        var quick = GameLaunch.QuickMatchOf(o)!;
        Assert.False(quick.Hosting);
        Assert.Equal((address, port), (quick.Address, quick.Port));
    }

    [Fact]
    public void Host_hosts_on_the_default_port_and_nothing_asks_for_a_quick_match_by_default()
    {
        var host = GameLaunch.QuickMatchOf(CommandLine.Parse(["--host"], out _)!)!;
        Assert.True(host.Hosting);
        Assert.Equal(GameAssembly.QuickMatch.DefaultPort, host.Port);
        Assert.Null(GameLaunch.QuickMatchOf(CommandLine.Parse([], out _)!));
    }

    [Fact]
    public void Host_takes_another_port_when_asked()
    {
        // The port comes before --host here, so the rule that ties the two together cannot depend
        // on their order.
        var host = GameLaunch.QuickMatchOf(CommandLine.Parse(["--port", "7811", "--host"], out var error)!);
        Assert.True(host != null, error);
        Assert.True(host!.Hosting);
        Assert.Equal(7811, host.Port);
    }

    /// <summary>
    /// The 26 letters are cut to 24, ending at X. The slash of "&lt;/b&gt;" stays, since only the
    /// brackets are removed.
    /// </summary>
    [Theory]
    [InlineData("Tester", "Tester")]
    [InlineData("Red*Fox:1", "RedFox1")]          // wire separators go
    [InlineData("<b>Bold</b>", "bBold/b")]       // so do the rich-text brackets
    [InlineData("  Spaced  ", "Spaced")]
    [InlineData("ABCDEFGHIJKLMNOPQRSTUVWXYZ", "ABCDEFGHIJKLMNOPQRSTUVWX")] // capped
    public void Name_is_made_safe_before_it_is_stored(string given, string stored)
    {
        // The name is passed as one array element, so its outer spaces reach the parser and the
        // trimming is really tested.
        var o = CommandLine.Parse(["--name", given], out var error);
        Assert.True(o != null, error);
        Assert.Equal(stored, o!.Name);
    }
}

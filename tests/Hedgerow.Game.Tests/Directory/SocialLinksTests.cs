/*
 * Checks which links SocialLinks opens for an id, first with a link file served by the real
 * directory and then with no directory to reach. OpenSocial starts a fetch, the game runs until
 * IsFetching clears, and the result is read from the log lines written for each link.
 */
using Hedgerow.Engine.Diagnostics;
using Hedgerow.Game.Frontend;

namespace Hedgerow.Game.Tests.Directory;

public class SocialLinksTests
{
    /// <summary>
    /// The expected links are packed into one string with | between them, and an empty string means
    /// that none opens. The id youtube occurs in two different hosts of the file, so both lines
    /// open, in file order. For twitter the file was served but holds no match, so nothing opens.
    /// </summary>
    [Theory]
    [InlineData("discord", "https://discord.gg/abc")]
    [InlineData("youtube", "https://www.youtube.com/@a|https://youtube.example/b")]
    [InlineData("twitter", "")]
    public async Task EveryLineHoldingTheIdIsOpened(string id, string expected)
    {
        string file = Path.GetTempFileName();
        await File.WriteAllTextAsync(file, "https://discord.gg/abc\nhttps://www.youtube.com/@a\nhttps://youtube.example/b\n\n");
        try
        {
            // Both objects are scoped to the try block, so the directory has shut down before the
            // file is deleted.
            await using var directory = await LoopbackDirectory.StartAsync(socialLinksPath: file);
            using var game = new DirectoryGameHarness(directory.BaseAddress.AbsoluteUri);
            var social = game.Add<SocialLinks>("menu");
            social.OpenSocial(id);
            game.RunUntil(() => !social.IsFetching);

            // Removing empty pieces turns an empty expectation into no links; a plain split would
            // give one empty link.
            var links = expected.Split('|', StringSplitOptions.RemoveEmptyEntries);
            Assert.Equal(links.Select(l => "Opening link: " + l), game.Lines(LogLevel.Info).Where(l => l.StartsWith("Opening link: ")));
            Assert.Equal(links.Select(l => "[Menu] online link:" + l), game.Lines(LogLevel.Info).Where(l => l.StartsWith("[Menu]")));
        }
        finally
        {
            File.Delete(file);
        }
    }

    [Theory]
    [InlineData("discord", true)]
    [InlineData("youtube", false)]
    [InlineData("twitter", false)]
    public void WithoutTheFileOnlyDiscordFallsBackToTheBuiltInLink(string id, bool opens)
    {
        using var game = new DirectoryGameHarness(LoopbackDirectory.Unreachable());
        var social = game.Add<SocialLinks>("menu");
        social.OpenSocial(id);
        game.RunUntil(() => !social.IsFetching);

        // With the file out of reach only discord has a built-in link. The array also fixes the
        // order: the line about opening comes before the menu's own.
        var expected = opens
            ? new[] { "Opening link: " + DirectorySettings.DefaultOfflineDiscordLink, "[Menu] offline link: " + DirectorySettings.DefaultOfflineDiscordLink }
            : Array.Empty<string>();
        Assert.Equal(expected, game.Lines(LogLevel.Info).Where(l => l.StartsWith("Opening link") || l.StartsWith("[Menu]")));
    }

    [Fact]
    public void ASecondPressReplacesTheFetchStillRunning()
    {
        using var game = new DirectoryGameHarness(LoopbackDirectory.Unreachable());
        var social = game.Add<SocialLinks>("menu");
        social.OpenSocial("discord");
        // Pressed again before the game runs, so the first fetch cannot have finished. Each fetch
        // to this address would end in the offline link, so two such lines would mean the first
        // one survived.
        social.OpenSocial("discord");
        game.RunUntil(() => !social.IsFetching);
        // Keeps running after IsFetching clears, so a leftover fetch would have time to write its
        // line.
        game.Run(1);
        Assert.Single(game.Lines(LogLevel.Info), l => l.StartsWith("[Menu] offline link: "));
    }
}

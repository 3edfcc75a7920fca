/*
 * Presses the social buttons in an assembled menu and reads the log to see which link was opened.
 * The links come from a local directory server fed by a file, or from the built-in fallback when
 * no directory answers.
 */
using Hedgerow.Engine.Diagnostics;
using Hedgerow.Game.Frontend;
using Hedgerow.Game.Tests.Directory;

namespace Hedgerow.Game.Tests.Frontend;

public class MenuSocialButtonsTests
{
    [Theory]
    [InlineData("Social_Discord", "https://discord.gg/abc")]
    [InlineData("Social_YouTube", "https://www.youtube.com/@a")]
    [InlineData("Social_X", "https://x.com/a")]
    public async Task Each_social_button_of_the_menu_opens_its_link_from_the_file(string button, string link)
    {
        string file = Path.GetTempFileName();
        await File.WriteAllTextAsync(file, "https://discord.gg/abc\nhttps://www.youtube.com/@a\nhttps://x.com/a\n");
        try
        {
            await using var directory = await LoopbackDirectory.StartAsync(socialLinksPath: file);
            using var menu = new AssembledMenu(directory.BaseAddress.AbsoluteUri);
            Assert.True(menu.Button(button).GameObject.ActiveInHierarchy);

            menu.Button(button).Press();
            // The answer arrives some frames after the press, so the menu is stepped until its log
            // line appears.
            menu.StepUntil(() => menu.Lines(LogLevel.Info).Any(l => l.StartsWith("[Menu] online link:")), "the link");

            // Comparing the whole filtered list also proves that the link was opened just once and
            // no other with it.
            Assert.Equal(["Opening link: " + link], menu.Lines(LogLevel.Info).Where(l => l.StartsWith("Opening link: ")));
        }
        finally
        {
            // Runs after the menu and the directory are disposed, as both are declared inside the
            // try.
            File.Delete(file);
        }
    }

    [Fact]
    public void Without_the_file_the_discord_button_still_opens_the_built_in_link()
    {
        using var menu = new AssembledMenu(LoopbackDirectory.Unreachable());
        menu.Button("Social_Discord").Press();
        menu.StepUntil(() => menu.Lines(LogLevel.Info).Any(l => l.StartsWith("[Menu] offline link: ")), "the offline link");
        Assert.Contains("Opening link: " + DirectorySettings.DefaultOfflineDiscordLink, menu.Lines(LogLevel.Info));
    }
}

/*
 * Has a client send a team name full of markup, waits for the host's warning that quotes it, then
 * draws the host's console into a GUI frame and reads the glyphs back. The markup must come out
 * character by character, in the warning colour and at the console's own size.
 */
using System.Text;
using Hedgerow.Engine.Mathematics;
using Hedgerow.Engine.UI;
using Hedgerow.Game.Frontend;

namespace Hedgerow.Game.Tests.Assembly;

/// <summary>The on-screen log console of the real game's match, as a host draws it.</summary>
public sealed class LogConsoleAssemblyTests
{
    [Fact]
    public void Markup_in_a_text_another_peer_sent_is_drawn_as_typed_in_the_warnings_colour()
    {
        using GamePeers peers = GamePeers.StartHost(screens: true);
        GamePeers.Peer client = peers.Join();
        MyLog console = MyLog.Of(peers.Host.App)!;
        Assert.True(console.IsListening);
        const string team = "<color=#00ff00><size=90>Green</size></color>";
        client.LocalSoldier!.CmdSwitchTeam(team);
        peers.StepUntil(() => console.Text.Contains("unknown team"), 120, "the host's warning");

        var gui = new ImGuiLike();
        gui.BeginFrame(default, false, false, false, 0f, 720f);
        console.OnGui(gui);
        var drawn = new StringBuilder();
        foreach (GlyphInstance g in gui.DrawList.Glyphs)
        {
            drawn.Append(char.ConvertFromUtf32(g.Codepoint));
            // Pure green is what the colour tag asks for, so a green glyph would mean the tag had
            // been obeyed.
            Assert.NotEqual(new Color(0f, 1f, 0f, 1f), g.Color);
            Assert.Equal(MyLog.FontSize, g.Size);
        }
        Assert.Contains(team, drawn.ToString());
        // The position in the string serves as the glyph's index as long as no earlier glyph takes
        // two chars.
        int at = drawn.ToString().IndexOf(team, StringComparison.Ordinal);
        Assert.Equal(MyLog.WarningColour, gui.DrawList.Glyphs[at].Color);
    }
}

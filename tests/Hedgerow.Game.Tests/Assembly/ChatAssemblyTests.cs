/*
 * Types chat lines with simulated keys and checks what comes out on the peers' screens. Type and
 * Press feed a peer's input and step all peers together, and ChatLine finds the resulting line in
 * the kill feed's list. One test follows a long message from a client to every screen, the other a
 * command whose last letter shares a frame with Enter.
 */
using Hedgerow.Engine.Core;
using Hedgerow.Engine.Input;
using Hedgerow.Engine.UI;
using Hedgerow.Game.Frontend;
using Hedgerow.Game.Match;
using Hedgerow.Game.Player;

namespace Hedgerow.Game.Tests.Assembly;

/// <summary>The chat of the real game as its users type it: a client's field, the wire, and the lines on every screen.</summary>
public sealed class ChatAssemblyTests : IDisposable
{
    private readonly GamePeers _peers = GamePeers.StartHost(screens: true);
    private GamePeers.Peer Host => _peers.Host;

    public void Dispose() => _peers.Dispose();

    [Fact]
    public void A_long_message_wraps_and_every_screen_shows_all_of_it()
    {
        GamePeers.Peer client = _peers.Join(screens: true);
        _peers.Deploy(client);
        // One long word first: laid out on one line, a line would show the sender's name and nothing else.
        string message = new string('w', 60) + " and then the rest of what was said, " + string.Join(' ', Enumerable.Repeat("over", 20));
        Assert.True(message.Length <= ChatRules.MaxLength);
        Type(client, message);
        _peers.StepUntil(() => _peers.Peers.All(p => ChatLine(p) != null), 120, "the line on every screen");
        _peers.Step();

        string sender = client.LocalSoldier!._playerID;
        foreach (GamePeers.Peer peer in _peers.Peers)
        {
            (RectTransform line, Text text) = ChatLine(peer)!.Value;
            Assert.Equal(sender + ": " + message, text.Content);
            TextLayout layout = text.Layout;
            Assert.True(layout.LineCount >= 3, $"{peer}: {layout.LineCount} lines");
            // The spaces are taken out because the glyph text is compared without them; what
            // remains must match letter for letter, so nothing was cut off.
            Assert.Equal((sender + ": " + message).Replace(" ", ""), layout.GlyphText());
            Assert.True(line.Size.Y >= layout.Height, $"{peer}: a line {line.Size.Y} high holds text {layout.Height} high");
        }
    }

    [Fact]
    public void The_letter_typed_in_the_frame_of_the_enter_that_sends_is_sent_with_the_rest()
    {
        _peers.Deploy(Host);
        _peers.Step(10);
        MyLog console = MyLog.Of(Host.App)!;
        // The command is expected to switch this flag off, so it has to be on beforehand for the
        // last assertion to mean anything.
        Assert.True(console.debug);
        InputField field = Host.LocalSoldier!.chatInput!;
        Press(Host, KeyCode.Return);
        Assert.True(field.IsFocused);
        Host.Input.TypeText("/debu");
        _peers.Step();
        // The letter and the key are both set before the next step, which puts them in the same
        // frame.
        Host.Input.TypeText("g");
        Host.Input.SetKey(KeyCode.Return, true);
        _peers.Step();
        Host.Input.SetKey(KeyCode.Return, false);
        _peers.Step(5);

        Assert.Equal(Host.LocalSoldier!._playerID + ": /debug", ChatLine(Host)!.Value.Text.Content);
        Assert.False(console.debug);
    }

    /// <summary>
    /// The first Enter focuses the field and the second sends. The text gets a frame of its own in
    /// between, so the field can be checked before it is sent.
    /// </summary>
    private void Type(GamePeers.Peer peer, string text)
    {
        InputField field = peer.LocalSoldier!.chatInput!;
        Press(peer, KeyCode.Return);
        Assert.True(field.IsFocused);
        peer.Input.TypeText(text);
        _peers.Step();
        Assert.Equal(text, field.Text);
        Press(peer, KeyCode.Return);
    }

    /// <summary>
    /// One frame with the key down and one with it up, so that a following press of the same key
    /// counts as a new one.
    /// </summary>
    private void Press(GamePeers.Peer peer, KeyCode key)
    {
        peer.Input.SetKey(key, true);
        _peers.Step();
        peer.Input.SetKey(key, false);
        _peers.Step();
    }

    /// <summary>The top chat line on a peer's screen: its rectangle and its text.</summary>
    private static (RectTransform Line, Text Text)? ChatLine(GamePeers.Peer peer)
    {
        // Takes the first child with a non-empty chat text, passing over entries without one. Null
        // means no line has arrived yet, which lets StepUntil poll this method.
        Transform lines = KillFeed.Of(peer.App)!.killFeedParent!;
        for (int i = 0; i < lines.ChildCount; i++)
            if (lines.GetChild(i).GameObject.GetComponent<KillFeedObject>()?._chat is { } chat && chat.Content.Length > 0)
                return (lines.GetChild(i).GameObject.GetComponent<RectTransform>()!, chat);
        return null;
    }
}

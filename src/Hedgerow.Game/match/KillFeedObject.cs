using Hedgerow.Engine.Core;
using Hedgerow.Engine.UI;

namespace Hedgerow.Game.Match;

/// <summary>One line of the kill feed or the chat: the kill line fills the names and icons, the chat line its text.</summary>
public sealed class KillFeedObject : Component
{
    public Text? _murderer;
    public Text? _target;
    public RawImage? _gunImg;
    public RawImage? _headshot;
    public Text? _chat;
}

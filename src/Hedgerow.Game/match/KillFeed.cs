using System.Numerics;
using Hedgerow.Engine.Core;
using Hedgerow.Engine.Mathematics;
using Hedgerow.Engine.UI;
using Hedgerow.Game.Combat;
using Hedgerow.Game.Networking;
using Hedgerow.Game.Player;

namespace Hedgerow.Game.Match;

/// <summary>
/// The kill feed and the chat share one list on screen: kills for 5 s, chat for 8 s, the newest line on top.
/// Names and messages are shown as typed: their texts never read rich-text tags.
/// </summary>
public sealed class KillFeed : Component, IKillFeed
{
    public static readonly Color Friend = new(0f, 0f, 1f, 1f);
    public static readonly Color Enemy = new(1f, 0f, 0f, 1f);

    /// <summary>The list's parent; its first child is the top line.</summary>
    public Transform? killFeedParent;

    /// <summary>Kill line and chat line templates, each carrying a <see cref="KillFeedObject"/>.</summary>
    public Template? killFeedObj;
    public Template? chatFeedObj;

    /// <summary>The headshot icon put on kill lines of headshots.</summary>
    public Engine.Rendering.Texture2D? headshotIcon;

    public static KillFeed? Of(Application app) => app.Services.Get<KillFeed>();

    protected override void Awake()
    {
        App.Services.Set(this);
        App.Services.Set<IKillFeed>(this);
    }

    protected override void OnDestroy()
    {
        App.Services.Clear(this);
        App.Services.Clear<IKillFeed>(this);
    }

    /// <summary>A chat line, already prefixed with the sender's name.</summary>
    public void CreateChat(string _chat)
    {
        KillFeedObject? line = NewLine(chatFeedObj);
        if (line == null) return;
        if (line._chat != null)
        {
            line._chat.SupportRichText = false;
            line._chat.Content = _chat;
            FitToMessage(line.GameObject.GetComponent<RectTransform>(), line._chat);
        }
        Destroy(line.GameObject, ChatRules.ChatLineSeconds);
    }

    /// <summary>Room above and below a chat line's text, in canvas units.</summary>
    public const float ChatLinePadding = 4f;

    /// <summary>
    /// A long message wraps onto more lines: its line grows to hold every one of them (the list stacks lines by
    /// their heights), so nothing of it is cut off below the first line.
    /// </summary>
    private static void FitToMessage(RectTransform? line, Text message)
    {
        if (line == null) return;
        float needed = message.PreferredHeight + ChatLinePadding + (line.Size.Y - message.RectTransform.Size.Y);
        if (needed > line.SizeDelta.Y) line.SizeDelta = new Vector2(line.SizeDelta.X, needed);
    }

    /// <summary>A kill line: killer, weapon icon (the explosion's for 69), headshot icon, victim; friends blue, enemies red.</summary>
    public void CreateFeed(string _murderer, string _target, int _weaponId, string _team, bool _headshot)
    {
        if (LocalSoldier() == null) return;
        GameLibrary? library = GameLibrary.InstanceOf(App);
        if (library == null) return;
        KillFeedObject? line = NewLine(killFeedObj);
        if (line == null) return;

        (Color killer, Color victim) = KillFeedRules.Colours(_team);
        SetName(line._murderer, _murderer, killer);
        SetName(line._target, _target, victim);
        if (line._gunImg != null) line._gunImg.Texture = library.KillIcon(_weaponId);
        if (line._headshot != null)
        {
            if (headshotIcon != null) line._headshot.Texture = headshotIcon;
            line._headshot.GameObject.SetActive(_headshot);
        }
        Destroy(line.GameObject, ChatRules.KillLineSeconds);
    }

    private static void SetName(Text? text, string name, Color color)
    {
        if (text == null) return;
        text.SupportRichText = false;
        text.Content = name;
        text.Color = color;
    }

    private KillFeedObject? NewLine(Template? template)
    {
        if (template == null || killFeedParent == null) return null;
        GameObject go = App.Instantiate(template, Vector3.Zero, Quaternion.Identity, killFeedParent);
        go.Transform.LocalPosition = Vector3.Zero;
        go.Transform.LocalScale = Vector3.One;
        go.Transform.SetSiblingIndex(0);
        return go.GetComponent<KillFeedObject>();
    }

    private PlayerControl? LocalSoldier()
    {
        GameManager? match = GameManager.Of(App);
        if (match != null && match.localPlayer.IsAlive()) return match.localPlayer;
        foreach (PlayerControl soldier in PlayersManager.For(App).Values)
            if (soldier.IsAlive() && soldier.IsLocalPlayer) return soldier;
        return null;
    }
}

/// <summary>The kill line's colours from the side words: "your team" makes the killer a friend, " friendly" a team kill.</summary>
public static class KillFeedRules
{
    public static (Color Killer, Color Victim) Colours(string team)
    {
        bool ours = team.Contains("your team", StringComparison.Ordinal);
        bool teamKill = team.Contains("friendly", StringComparison.Ordinal);
        return ours
            ? (KillFeed.Friend, teamKill ? KillFeed.Friend : KillFeed.Enemy)
            : (KillFeed.Enemy, teamKill ? KillFeed.Enemy : KillFeed.Friend);
    }
}

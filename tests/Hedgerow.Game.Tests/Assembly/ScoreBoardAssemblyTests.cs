using System.Numerics;
using Hedgerow.Engine.Core;
using Hedgerow.Engine.Input;
using Hedgerow.Engine.UI;
using Hedgerow.Game.Bots;
using Hedgerow.Game.Frontend;
using Hedgerow.Game.Match;
using Hedgerow.Game.Player;

namespace Hedgerow.Game.Tests.Assembly;

/// <summary>The real game's scoreboard on a host whose teams are full: what its user can read on it.</summary>
public sealed class ScoreBoardAssemblyTests
{
    /// <summary>
    /// A font with the proportions of a real one: blanks far narrower than digits and "#", so a header's blanks
    /// place its words as the game's own font does (a monospace stand-in hides the crowding of a two-digit rank).
    /// </summary>
    private sealed class ProportionalFont : IFontMetrics
    {
        public float Advance(int codepoint, float fontSize) => fontSize * codepoint switch
        {
            ' ' => 0.32f,
            '#' => 0.84f,
            >= '0' and <= '9' => 0.64f,
            _ when TextScripts.IsWide(codepoint) => 1f,
            _ => 0.62f,
        };

        public float LineHeight(float fontSize) => 1.17f * fontSize;
        public float Ascent(float fontSize) => 0.93f * fontSize;
    }

    [Fact]
    public void A_full_board_shows_50_rows_a_column_the_users_own_among_them_with_every_rank_clear_of_its_name()
    {
        using GamePeers peers = GamePeers.StartHost(bots: 100, screens: true,
            configure: app => app.Services.Set<IFontMetrics>(new ProportionalFont()));
        GamePeers.Peer host = peers.Host;
        peers.StepUntil(() => NpcManager.For(host.App).Count >= 99, 60 * 60, "99 bots");
        // One more bot than a column holds: the user's team has 51 entries, one of them left out.
        NpcManager manager = host.App.FindObjectOfType<NpcManager>()!;
        PlayerControl own = host.LocalSoldier!;
        peers.StepUntil(() =>
        {
            if (NpcManager.For(host.App).Count < 100)
                using (host.App.Enter()) manager.SpawnNpc(1, own.team);
            return NpcManager.For(host.App).Count >= 100;
        }, 60 * 10, "the 100th bot");

        ScoreBoard board = ScoreBoard.Of(host.App)!;
        host.Input.SetKey(KeyCode.P, true);
        peers.Step();
        host.Input.SetKey(KeyCode.P, false);
        peers.StepUntil(() => board.canvasGroup!.Alpha == 1f, 120, "the board open");
        peers.Step(70);

        foreach ((List<PlayerListObject> column, Transform rows) in new[]
                 { (board.cachedPlayersBlue, board.blueTeamParent!), (board.cachedPlayersRed, board.redTeamParent!) })
        {
            List<PlayerListObject> shown = column.Where(r => r.GameObject.ActiveSelf).ToList();
            Assert.Equal(ScoreBoardRules.RowsPerTeam, shown.Count);
            // The frame that cuts what runs past it holds every shown row whole.
            Rect frame = rows.Parent!.GameObject.GetComponent<RectTransform>()!.GetScreenRect();
            foreach (PlayerListObject row in shown)
            {
                Rect r = row._rect!.GetScreenRect();
                Assert.True(r.YMin >= frame.YMin - 0.01f && r.YMax <= frame.YMax + 0.01f, $"row {row._count!.Content} at {r} outside {frame}");
                Assert.True(r.Height >= 10f, $"row {row._count.Content} is {r.Height} high");
                Assert.True(r.Width >= frame.Width * 0.9f, $"row {row._count.Content} is {r.Width} wide in a column {frame.Width} wide");
            }
            foreach (PlayerListObject row in shown)
            {
                if (row._count!.Content.Length < 2) continue;
                float rankEnd = GlyphSpan(row._count).Right, nameStart = GlyphSpan(row._name!).Left;
                Assert.True(rankEnd < nameStart, $"rank {row._count.Content} ends at {rankEnd}, its name starts at {nameStart}");
            }
        }
        Assert.Single(board.cachedPlayersBlue.Concat(board.cachedPlayersRed), r => r.own && r.GameObject.ActiveSelf);
        // The log console, which writes over the top rows' corner, stands aside meanwhile.
        Assert.True(MyLog.Of(host.App)!.stepAside);
        host.Input.SetKey(KeyCode.P, true);
        peers.Step();
        host.Input.SetKey(KeyCode.P, false);
        peers.Step();
        Assert.False(MyLog.Of(host.App)!.stepAside);
    }

    /// <summary>Where a cell's laid-out glyphs begin and end on screen.</summary>
    private static (float Left, float Right) GlyphSpan(Text text)
    {
        Rect rect = text.RectTransform.Rect;
        ReadOnlySpan<LaidOutGlyph> glyphs = text.Layout.Glyphs;
        Assert.False(glyphs.IsEmpty);
        LaidOutGlyph first = glyphs[0], last = glyphs[^1];
        float X(float local) => text.Transform.TransformPoint(new Vector3(rect.XMin + local, 0f, 0f)).X;
        return (X(first.X), X(last.X + text.Metrics.Advance(last.Codepoint, last.Size)));
    }
}

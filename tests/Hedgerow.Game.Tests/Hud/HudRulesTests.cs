/*
 * Pins the HUD's pure rules with fixed inputs: vote kicks, scoreboard rows and headers, minimap
 * markers and zoom, score banner, latency warnings and kill feed colours. The rule methods are
 * called directly, with no application or match behind them, so a failure here points at the rule
 * and not at the HUD that uses it. Where a rule works on a sequence, as the zoom and the latency
 * count do, the test carries the state from call to call itself.
 */
using Hedgerow.Game.Frontend.Texts;
using System.Numerics;
using Hedgerow.Engine.Mathematics;
using Hedgerow.Game.Match;
using Hedgerow.Game.Player;

namespace Hedgerow.Game.Tests.Hud;

public class HudRulesTests
{
    /// <summary>
    /// Two conditions must hold together: 9 to 0 fails on the count of ten, and 10 to 10 fails
    /// because a tie is not a majority.
    /// </summary>
    [Theory]
    [InlineData(9, 0, false)]
    [InlineData(10, 9, true)]
    [InlineData(10, 10, false)]
    [InlineData(11, 0, true)]
    public void A_vote_needs_ten_yes_and_more_yes_than_no(int yes, int no, bool passes) => Assert.Equal(passes, VoteKickRules.Passes(yes, no));

    [Fact]
    public void The_vote_panel_texts()
    {
        Assert.Equal("Vote by Ann (10)", VoteKickRules.Title("Ann", 10f));
        // 3.2 s shows as 3, so the remaining time is not rounded up.
        Assert.Equal("Vote by Ann (3)", VoteKickRules.Title("Ann", 3.2f));
        // A count of zero leaves the number out but keeps the tick and the size tags.
        Assert.Equal("✓<size=10></size>", VoteKickRules.YesCount(0));
        Assert.Equal("<size=10>4</size>✕", VoteKickRules.NoCount(4));
        Assert.Equal("Kick Bob?", VoteKickRules.Who("Bob"));
    }

    [Fact]
    public void A_player_row_shows_its_network_id_in_small_type() =>
        Assert.Equal("<size=6>[3]</size>Ann", ScoreBoardRules.PlayerName(3, "Ann"));

    /// <summary>
    /// The angle brackets are removed from the name and the words between them stay, so the row's
    /// own size tag is the one pair left to act.
    /// </summary>
    [Fact]
    public void A_name_with_tags_in_it_cannot_restyle_its_row() =>
        Assert.Equal("<size=6>[3]</size>size=99Ann", ScoreBoardRules.PlayerName(3, "<size=99>Ann"));

    [Fact]
    public void Headers_swap_for_a_red_user()
    {
        foreach (Language language in Enum.GetValues<Language>())
        {
            string friendly = MatchTexts.FriendlyHeader.In(language), enemy = MatchTexts.EnemyHeader.In(language);
            Assert.Equal((enemy, friendly), ScoreBoardRules.Headers("Red", language));
            Assert.Equal((friendly, enemy), ScoreBoardRules.Headers("Blue", language));
        }
        // The padding is compared to the space because ScoreColumnAligner places the row cells by
        // where the words fall in this text.
        Assert.Equal("                 # 友方                                         K          D      战绩          ", MatchTexts.FriendlyHeader.Chinese);
        Assert.Equal("                 # 敌方                                              K          D      战绩       ", MatchTexts.EnemyHeader.Chinese);
    }

    [Theory]
    [InlineData(1, false, 0.2f)]
    [InlineData(2, false, 0f)]
    [InlineData(2, true, 0.4f)]
    [InlineData(3, false, 0.2f)]
    public void Every_second_row_is_see_through_except_the_users_own(int k, bool own, float alpha) =>
        Assert.Equal(alpha, ScoreBoardRules.RowBackground(k, own).A);

    /// <summary>
    /// One world unit is half a canvas unit divided by the scale: 30 gives 15, 300 at scale 10
    /// gives 15, and 300 at scale 1 would give 150 but is held at 50.
    /// </summary>
    [Theory]
    [InlineData(30f, 1f, 15f)]
    [InlineData(300f, 1f, 50f)]
    [InlineData(300f, 10f, 15f)]
    public void A_bot_east_of_the_player_shows_right_of_centre_and_within_the_edge(float east, float scale, float x)
    {
        // The method's result points the opposite way to the marker, hence the minus sign.
        Vector2 marker = -MinimapRules.WorldToCanvasPosition(Vector3.Zero, new Vector3(east, 0, 0), scale);
        Assert.Equal(x, marker.X, 4);
        Assert.Equal(0f, marker.Y, 4);
    }

    [Fact]
    public void The_zoom_cycles_1_4_7_10()
    {
        float z = 1f;
        var seen = new List<float>();
        // The assignment inside Add feeds each result into the next call, so the fourth call shows
        // the wrap from 10 back to 1.
        for (int i = 0; i < 4; i++) seen.Add(z = MinimapRules.NextZoom(z));
        Assert.Equal([4f, 7f, 10f, 1f], seen);
    }

    [Fact]
    public void Enemy_markers_fade_with_their_label_team_mates_stay_at_08()
    {
        Assert.Equal(0f, MinimapRules.MarkerColor(Color.Red, teamMate: false, labelAlpha: 0f).A);
        // An enemy marker takes its label's alpha divided by 1.5, so 0.8 becomes about 0.533; a
        // team mate's marker ignores the label.
        Assert.Equal(0.8f / 1.5f, MinimapRules.MarkerColor(Color.Red, false, 0.8f).A, 5);
        Assert.Equal(0.8f, MinimapRules.MarkerColor(Color.Blue, true, 0f).A);
    }

    [Fact]
    public void The_banner_fills_toward_the_score_limit() =>
        Assert.Equal((0.75f, 0f), ScoreBannerRules.Fills(150, 0, 200));

    /// <summary>
    /// In the first row 350 raises the count to 1, 120 leaves it there without resetting it, and
    /// 320 makes it 2, which kicks at index 2. In the second row 300 equals the limit and does not
    /// count; -1 stands for no kick.
    /// </summary>
    [Theory]
    [InlineData(new[] { 350f, 120f, 320f }, new[] { 1, 1, 2 }, 2)]
    [InlineData(new[] { 300f, 300f, 300f }, new[] { 0, 0, 0 }, -1)]
    public void Ping_reports_above_the_limit_count_and_the_second_kicks(float[] reports, int[] warnings, int kickAt)
    {
        int warn = 0, kicked = -1;
        for (int i = 0; i < reports.Length; i++)
        {
            if (LatencyRules.CountsAsHigh(reports[i], 300)) warn++;
            Assert.Equal(warnings[i], warn);
            if (kicked < 0 && LatencyRules.CountsAsHigh(reports[i], 300) && LatencyRules.KicksAt(warn)) kicked = i;
        }
        Assert.Equal(kickAt, kicked);
    }

    [Fact]
    public void Kill_lines_colour_friends_blue_and_enemies_red()
    {
        // The first text decides the first colour, and the word "friendly" gives the second party
        // that same colour.
        Assert.Equal((KillFeed.Friend, KillFeed.Enemy), KillFeedRules.Colours("your team"));
        Assert.Equal((KillFeed.Friend, KillFeed.Friend), KillFeedRules.Colours("your team friendly"));
        Assert.Equal((KillFeed.Enemy, KillFeed.Friend), KillFeedRules.Colours("their team"));
        Assert.Equal((KillFeed.Enemy, KillFeed.Enemy), KillFeedRules.Colours("their team friendly"));
    }
}

/*
 * Checks the match rules as plain functions, with no match, peers or frames: result text, end of
 * match, stored type, clock, points, listing name, team colours and the XP line. Inputs go
 * straight in and results are compared, so each test stands alone. Mind the order of the scores:
 * the result text takes and prints Blue first, while IsOver and AddTeamPoint take Red first.
 */
using Hedgerow.Game.Frontend.Texts;
using Hedgerow.Engine.Mathematics;
using Hedgerow.Game.Match;

namespace Hedgerow.Game.Tests.Match;

public class MatchRulesTests
{
    /// <summary>
    /// Equal scores give a draw whatever the team, even for Lobby. Otherwise the local team picks
    /// the word, and the winning text has a space before the first number.
    /// </summary>
    [Theory]
    [InlineData("Blue", 12, 12, "Draw\n\n12   -   12")]
    [InlineData("Red", 12, 12, "Draw\n\n12   -   12")]
    [InlineData("Lobby", 12, 12, "Draw\n\n12   -   12")]
    [InlineData("Blue", 150, 200, "失败\n\n150   -   200")]
    [InlineData("Blue", 200, 150, "胜利\n\n 200   -   150")]
    [InlineData("Red", 150, 200, "胜利\n\n 150   -   200")]
    [InlineData("Red", 200, 150, "失败\n\n200   -   150")]
    public void Result_line_is_chosen_by_the_local_team_with_Blue_first(string team, int blue, int red, string expected)
    {
        Assert.Equal(expected, MatchRules.ResultText(team, blue, red, Language.Chinese));
    }

    /// <summary>
    /// Null tells the caller to leave the panel's text alone.
    /// </summary>
    [Fact]
    public void A_user_without_a_team_keeps_the_panel_text_unless_it_is_a_draw()
    {
        Assert.Null(MatchRules.ResultText("Lobby", 3, 1, Language.Chinese));
        Assert.Null(MatchRules.ResultText(null, 3, 1, Language.English));
    }

    /// <summary>
    /// Either team reaching the limit is enough, as 199 to 200 shows. At 0 seconds the match ends
    /// even without a score, but 0.01 seconds still count as time left.
    /// </summary>
    [Theory]
    [InlineData(300f, 150, 200, 200, true)]
    [InlineData(300f, 199, 200, 200, true)]
    [InlineData(300f, 199, 199, 200, false)]
    [InlineData(0f, 0, 0, 200, true)]
    [InlineData(0.01f, 0, 0, 200, false)]
    public void The_match_ends_at_the_score_limit_with_time_left_or_when_the_clock_runs_out(
        float clock, int red, int blue, int maxScore, bool over)
    {
        Assert.Equal(over, MatchRules.IsOver(clock, red, blue, maxScore));
    }

    [Theory]
    [InlineData(0, GameManager.MatchType.conquest, GameManager.MatchType.teamMatch)]
    [InlineData(1, GameManager.MatchType.teamMatch, GameManager.MatchType.conquest)]
    [InlineData(2, GameManager.MatchType.conquest, GameManager.MatchType.conquest)]
    [InlineData(2, GameManager.MatchType.teamMatch, GameManager.MatchType.teamMatch)]
    [InlineData(-1, GameManager.MatchType.conquest, GameManager.MatchType.conquest)]
    public void Stored_match_type_other_than_0_or_1_leaves_the_type(int stored, GameManager.MatchType current,
        GameManager.MatchType expected)
    {
        Assert.Equal(expected, MatchRules.ApplyMatchTypeSetting(stored, current));
    }

    /// <summary>
    /// Seconds are cut, not rounded: 599.99 is 9 minutes and 59.99 seconds, shown as 09:59. Minutes
    /// run past 99 and are not turned into hours.
    /// </summary>
    [Theory]
    [InlineData(900f, "15:00")]
    [InlineData(599.99f, "09:59")]
    [InlineData(60f, "01:00")]
    [InlineData(59.5f, "00:59")]
    [InlineData(0f, "00:00")]
    [InlineData(6000f, "100:00")]
    public void Clock_shows_floored_minutes_and_seconds(float clock, string expected)
    {
        Assert.Equal(expected, MatchRules.ClockText(clock));
    }

    [Fact]
    public void Clock_stops_at_zero()
    {
        // 0.01 - 0.5 would be -0.49, which is held at 0.
        Assert.Equal(0f, MatchRules.TickClock(0.01f, 0.5f));
        Assert.Equal(9.5f, MatchRules.TickClock(10f, 0.5f));
    }

    /// <summary>
    /// Lobby's kill counts for Blue, so three kills give Red 1 and Blue 2.
    /// </summary>
    [Fact]
    public void A_kill_raises_Red_for_Red_and_Blue_for_any_other_team()
    {
        int red = 0, blue = 0;
        MatchRules.AddTeamPoint("Red", ref red, ref blue);
        MatchRules.AddTeamPoint("Blue", ref red, ref blue);
        MatchRules.AddTeamPoint("Lobby", ref red, ref blue);
        Assert.Equal((1, 2), (red, blue));
    }

    /// <summary>
    /// A limit of 200 is still listed and 201 is not.
    /// </summary>
    [Theory]
    [InlineData(GameManager.MatchType.conquest, true, 150, "FARM - CONQUEST - FRIENDLY FIRE - MAX PING 150")]
    [InlineData(GameManager.MatchType.teamMatch, false, 200, "FARM - TEAM DEATH-MATCH - MAX PING 200")]
    [InlineData(GameManager.MatchType.teamMatch, false, 201, "FARM - TEAM DEATH-MATCH")]
    public void Map_name_lists_type_friendly_fire_and_a_tight_ping_limit(GameManager.MatchType type, bool ff, int ping,
        string expected)
    {
        Assert.Equal(expected, MatchRules.GetMapName("FARM", type, ff, ping));
    }

    /// <summary>
    /// The pair is Blue's colour, then Red's. A Red user gets them swapped, and a user without a
    /// team sees them as Blue does.
    /// </summary>
    [Fact]
    public void Own_team_is_always_drawn_in_blue()
    {
        var own = new Color(0.2f, 0.3f, 1f, 1f);
        var other = new Color(1f, 0.2f, 0.2f, 1f);
        Assert.Equal((own, other), MatchRules.DisplayColours("Blue"));
        Assert.Equal((other, own), MatchRules.DisplayColours("Red"));
        Assert.Equal((own, other), MatchRules.DisplayColours("Lobby"));
    }

    /// <summary>
    /// The gain is rounded, 1250.6 to 1,251, but the total of 21250.6 shows only its whole part,
    /// 21,250.
    /// </summary>
    [Theory]
    [InlineData(300f, 1000, "+300\n<size=14>1,300 总计XP</size>")]
    [InlineData(1250.6f, 20000, "+1,251\n<size=14>21,250 总计XP</size>")]
    [InlineData(0f, 0, "+\n<size=14> 总计XP</size>")]
    public void Result_XP_line_groups_thousands_and_prints_nothing_for_zero(float smooth, int stored, string expected)
    {
        Assert.Equal(expected, MatchRules.XpResultText(smooth, stored, Language.Chinese));
    }

    [Fact]
    public void Result_XP_counts_up_in_two_seconds()
    {
        float smooth = 0f;
        for (int i = 0; i < 60; i++) smooth = MatchRules.SmoothOverallScore(smooth, 300, 1f / 60f);
        Assert.Equal(150f, smooth, 2);
        // 300 points in two seconds are 150 per second, or 2.5 per frame. The 61st frame makes up
        // for float error, and the exact 300 shows that the count stops at its target.
        for (int i = 0; i < 61; i++) smooth = MatchRules.SmoothOverallScore(smooth, 300, 1f / 60f);
        Assert.Equal(300f, smooth);
    }

    /// <summary>
    /// The value climbs from 0 to 1 in the first half second and falls back in the second, so 0.25
    /// and 0.75 both give 0.5.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.5f)]
    [InlineData(0.5f, 1f)]
    [InlineData(0.75f, 0.5f)]
    [InlineData(1f, 0f)]
    public void Ping_pong_has_a_period_of_one_second(float time, float expected)
    {
        Assert.Equal(expected, MatchRules.PingPong(time), 4);
    }
}

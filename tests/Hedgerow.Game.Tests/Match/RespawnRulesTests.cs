/*
 * Checks the respawn rules by calling static RespawnRules methods with plain values, so no match,
 * camera or screen has to be started. Where a random draw decides the result, a GameRandom with a
 * fixed seed is drawn from hundreds of times and the whole set or range of results is compared.
 * The remaining tests are tables or short sequences that mostly change one input at a time, so a
 * failing row points to the condition that broke.
 */
using Hedgerow.Game.Frontend.Texts;
using System.Numerics;
using Hedgerow.Engine.Core;
using Hedgerow.Game.Match;

namespace Hedgerow.Game.Tests.Match;

public class RespawnRulesTests
{
    /// <summary>
    /// Each start point has its own X, so a set of positions shows exactly which entries were
    /// suggested: 1 to 3 belong to Red, 4 and 5 to Blue.
    /// </summary>
    private static readonly StartPoint[] Starts =
    [
        new(new(new Vector3(1, 0, 0), new Vector3(0, 10, 0)), "Red"),
        new(new(new Vector3(2, 0, 0), new Vector3(0, 20, 0)), "Red"),
        new(new(new Vector3(3, 0, 0), new Vector3(0, 30, 0)), "Red"),
        new(new(new Vector3(4, 0, 0), new Vector3(0, 40, 0)), "Blue"),
        new(new(new Vector3(5, 0, 0), new Vector3(0, 50, 0)), "Blue"),
    ];

    /// <summary>
    /// Collects the distinct positions from 200 draws. With at most three candidates here, that
    /// many draws leave practically no chance of missing one, so callers can compare for set
    /// equality and catch both a wrong candidate and a missing one.
    /// </summary>
    private static HashSet<Vector3> Suggestions(GameManager.MatchType type, string team, FlagPoint[] flags)
    {
        // One generator serves the whole loop; a new one with the same seed on each pass would
        // repeat the same first draw.
        var random = new GameRandom(3);
        var seen = new HashSet<Vector3>();
        for (int i = 0; i < 200; i++)
        {
            RespawnPoint? p = RespawnRules.Suggest(type, team, flags, Starts, random);
            Assert.NotNull(p);
            seen.Add(p.Value.Position);
        }
        return seen;
    }

    [Fact]
    public void Team_match_suggests_only_and_every_one_of_the_teams_start_points()
    {
        // The flag's fill of -1 is a full hold for Red, yet (9, 9, 9) must not turn up: a team
        // match ignores flags.
        Assert.Equal(new HashSet<Vector3> { new(1, 0, 0), new(2, 0, 0), new(3, 0, 0) },
            Suggestions(GameManager.MatchType.teamMatch, "Red", [new(new(new Vector3(9, 9, 9), default), -1f)]));
    }

    [Fact]
    public void Conquest_suggests_a_flag_held_outright_and_falls_back_to_start_points()
    {
        // For Blue only the first flag counts: 1 is a full Blue hold, 0.9 falls short of it and -1
        // is a full Red hold.
        FlagPoint[] flags =
        [
            new(new(new Vector3(100, 0, 0), new Vector3(0, 90, 0)), 1f),
            new(new(new Vector3(200, 0, 0), default), 0.9f),
            new(new(new Vector3(300, 0, 0), default), -1f),
        ];
        Assert.Equal(new HashSet<Vector3> { new(100, 0, 0) },
            Suggestions(GameManager.MatchType.conquest, "Blue", flags));

        // Now no flag stands at 1, so the candidates become Blue's start points.
        flags[0] = flags[0] with { Fill = 0.9f };
        Assert.Equal(new HashSet<Vector3> { new(4, 0, 0), new(5, 0, 0) },
            Suggestions(GameManager.MatchType.conquest, "Blue", flags));
    }

    [Fact]
    public void With_nowhere_to_go_there_is_no_suggestion()
    {
        // No start point carries the team "Lobby" and there are no flags, so the candidate list is
        // empty and the result is null.
        Assert.Null(RespawnRules.Suggest(GameManager.MatchType.teamMatch, "Lobby", [], Starts, new GameRandom(1)));
    }

    /// <summary>
    /// The fill is 1 - timer / 8, so 0.5 s left gives 1 - 0.0625 = 0.9375. A timer of 12 would give
    /// -0.5 and is held at 0.
    /// </summary>
    [Theory]
    [InlineData(8f, 0f)]
    [InlineData(4f, 0.5f)]
    [InlineData(0.5f, 0.9375f)]
    [InlineData(0f, 1f)]
    [InlineData(12f, 0f)]
    public void Deploy_button_fills_over_the_8_second_wait(float respawnTimer, float fill)
    {
        Assert.Equal(fill, RespawnRules.DeployButtonFill(respawnTimer), 5);
    }

    [Fact]
    public void Deploy_press_waits_for_the_timer_and_suggests_before_it_deploys()
    {
        var chosen = new Vector3(10, 0, 10);
        // Either a running timer or a false first argument blocks the press on its own, even with
        // a position chosen. Once both allow it, a zero vector counts as "nothing chosen yet".
        Assert.Equal(DeployPress.Nothing, RespawnRules.PressDeploy(true, 0.5f, chosen));
        Assert.Equal(DeployPress.Nothing, RespawnRules.PressDeploy(false, 0f, chosen));
        Assert.Equal(DeployPress.SuggestFirst, RespawnRules.PressDeploy(true, 0f, Vector3.Zero));
        Assert.Equal(DeployPress.Deploy, RespawnRules.PressDeploy(true, 0f, chosen));
    }

    [Fact]
    public void The_deployment_is_spread_within_5_metres_on_the_ground_plane()
    {
        var random = new GameRandom(5);
        var chosen = new Vector3(100, 7, -50);
        for (int i = 0; i < 500; i++)
        {
            Vector3 p = RespawnRules.SpreadSpawn(chosen, random);
            // Height must come through unchanged, while X and Z are each checked against 5 either
            // way. That is a square, so a corner about 7.07 away would also pass.
            Assert.Equal(7f, p.Y);
            Assert.InRange(p.X, 95f, 105f);
            Assert.InRange(p.Z, -55f, -45f);
        }
    }

    /// <summary>
    /// The second row meets every condition; each other row spoils one of them. In the last row the
    /// fill of 1 is Blue's hold, so Red may not pick it.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0.9f, "Blue", false)]
    [InlineData(0f, 1f, 1f, "Blue", true)]
    [InlineData(0.1f, 1f, 1f, "Blue", false)]
    [InlineData(0f, 0.9f, 1f, "Blue", false)]
    [InlineData(0f, 1f, 1f, "Red", false)]
    public void A_flag_press_selects_only_a_flag_held_outright_once_the_banner_is_up(float timer, float alpha, float fill,
        string team, bool selects)
    {
        Assert.Equal(selects, RespawnRules.CanPickFlag(timer, alpha, fill, team));
    }

    /// <summary>
    /// The first row is the only one that shows the banner, and each later row changes a single
    /// input from it, so every condition is proved to hide it alone.
    /// </summary>
    [Theory]
    [InlineData(false, false, "Red", 0f, false, false)]
    [InlineData(true, false, "Red", 0f, false, true)]
    [InlineData(false, true, "Red", 0f, false, true)]
    [InlineData(false, false, "Lobby", 0f, false, true)]
    [InlineData(false, false, "Red", 5f, false, true)]
    [InlineData(false, false, "Red", 0f, true, true)]
    public void Banner_shows_only_while_a_soldier_with_a_team_waits_to_be_put_down(bool ready, bool result, string team,
        float spawnX, bool scores, bool hidden)
    {
        Assert.Equal(hidden, RespawnRules.BannerHidden(ready, result, team, new Vector3(spawnX, 0, 0), scores));
    }

    [Theory]
    [InlineData(50f, true)]
    [InlineData(46f, true)]
    [InlineData(44f, false)]
    [InlineData(0f, false)]
    public void A_point_more_than_45_degrees_off_the_view_is_parked_left_of_the_screen(float degrees, bool parked)
    {
        // Places the point 20 units from the camera at the camera's own height, so only the
        // sideways angle from the +Z view direction varies.
        float r = degrees * MathF.PI / 180f;
        var world = new Vector3(MathF.Sin(r) * 20f, 3f, MathF.Cos(r) * 20f);
        var camera = new Vector3(0f, 3f, 0f);
        // A Y of 1500 lies above the 1080 passed as height, which shows that a point inside the
        // angle is returned as projected, without clamping.
        var projected = new Vector3(812f, 1500f, 20f);

        Vector3 screen = RespawnRules.MarkerScreenPoint(camera, Vector3.UnitZ, world, projected, 1080f);

        if (parked) Assert.Equal(new Vector3(-500f, 1080f, 0f), screen);
        else Assert.Equal(projected, screen);
    }

    [Fact]
    public void Killed_by_line_names_the_player_or_the_bot()
    {
        string? Lookup(string objectName) => objectName == "Player3" ? "Ann" : null;

        Assert.Equal("被杀\n   Ann", RespawnRules.KilledByText("Player3", Lookup, Language.Chinese));
        Assert.Equal("击倒者\nBOT", RespawnRules.KilledByText("NPC12", Lookup, Language.Chinese));
        Assert.Equal("", RespawnRules.KilledByText(null, Lookup, Language.Chinese));
        // An unknown player gives null, unlike the empty string for no attacker, so callers can
        // tell the two apart. An NPC name gives BOT although the lookup has no entry for it.
        Assert.Null(RespawnRules.KilledByText("Player9", Lookup, Language.Chinese));
        Assert.Equal(("Killed by\n   Ann", "Killed by\nBOT"),
            (RespawnRules.KilledByText("Player3", Lookup, Language.English), RespawnRules.KilledByText("NPC12", Lookup, Language.English)));
    }
}

/*
 * Pins the text form of a grenade's damage report: the victim list, the type name and the
 * position. The victim tests feed TryParseVictims a list that it fills, or leaves empty when it
 * refuses the text.
 */
using System.Numerics;
using Hedgerow.Game.Combat;

namespace Hedgerow.Game.Tests.Codecs;

public class DamageReportTextTests
{
    [Fact]
    public void Victim_list_starts_with_a_line_break_and_ends_every_line_with_one()
    {
        string text = DamageReportText.FormatVictims([new("Player3", 120), new("NPC7", 45)]);

        Assert.Equal("\nPlayer3:120\nNPC7:45\n", text);
    }

    [Fact]
    public void An_empty_report_still_carries_its_line_break()
    {
        Assert.Equal("\n", DamageReportText.FormatVictims([]));
        var victims = new List<DamageLine>();
        Assert.True(DamageReportText.TryParseVictims("\n", victims));
        Assert.Empty(victims);
    }

    /// <summary>
    /// "something:5" and the blank line at the end are passed over without failing the report. The
    /// name decides the kind: "Player3" is a soldier, "NPC7" a bot.
    /// </summary>
    [Fact]
    public void Round_trip_tells_soldiers_from_bots_and_skips_lines_naming_neither()
    {
        var victims = new List<DamageLine>();

        Assert.True(DamageReportText.TryParseVictims("\nPlayer3:120\nsomething:5\nNPC7:45\n\n", victims));

        Assert.Equal([new DamageLine("Player3", 120), new DamageLine("NPC7", 45)], victims);
        Assert.False(victims[0].IsBot);
        Assert.True(victims[1].IsBot);
    }

    /// <summary>
    /// Amounts must be whole numbers from 0 to 150. In the last row a good line comes before the
    /// bad one, and it must not survive in the list either.
    /// </summary>
    [Theory]
    [InlineData("\nPlayer3:abc\n")]
    [InlineData("\nPlayer3\n")]
    [InlineData("\nNPC7:-1\n")]
    [InlineData("\nNPC7:151\n")]
    [InlineData("\nPlayer3:12.5\n")]
    [InlineData("\nPlayer3:40\nNPC7:999999\n")]
    public void A_broken_or_impossible_victim_line_refuses_the_whole_report(string text)
    {
        // The stale entry shows that a refused report also clears what the caller's list held
        // before.
        var victims = new List<DamageLine> { new("stale", 1) };

        Assert.False(DamageReportText.TryParseVictims(text, victims));
        Assert.Empty(victims);
    }

    /// <summary>
    /// Both ends of the range, 0 and 150, are inclusive.
    /// </summary>
    [Fact]
    public void Full_blast_and_nothing_are_both_possible_amounts()
    {
        var victims = new List<DamageLine>();
        Assert.True(DamageReportText.TryParseVictims("\nPlayer1:150\nNPC2:0\n", victims));
        Assert.Equal(2, victims.Count);
    }

    /// <summary>
    /// The M24 model has a type of its own, and the "(Clone)" suffix of a spawned object does not
    /// disturb the match. IsGrenade has to accept whatever TypeFor returns here.
    /// </summary>
    [Theory]
    [InlineData("Grenade_M24(Clone)", "grenade_M24")]
    [InlineData("Grenade_Mills", "grenade")]
    public void Type_follows_the_grenade_model(string objectName, string expected)
    {
        Assert.Equal(expected, DamageReportText.TypeFor(objectName));
        Assert.True(DamageReportText.IsGrenade(expected));
    }

    /// <summary>
    /// Rounding to one decimal makes the trip lossy: 2.46 returns as 2.5 and -3.31 as -3.3. A text
    /// with two numbers is refused.
    /// </summary>
    [Fact]
    public void Position_has_exactly_one_decimal_and_reads_back()
    {
        string text = DamageReportText.FormatPosition(new Vector3(1f, 2.46f, -3.31f));

        Assert.Equal("1.0,2.5,-3.3", text);
        Assert.True(DamageReportText.TryParsePosition(text, out Vector3 p));
        Assert.Equal(new Vector3(1f, 2.5f, -3.3f), p);
        Assert.False(DamageReportText.TryParsePosition("1.0,2.5", out _));
    }
}

/*
 * Pins the text that carries a match's settings and flags. The first line holds six fields split
 * by "*", and the second holds name:fill pieces. Unknown words in the type and option fields are
 * tolerated, whereas a wrong field count or a bad number refuses the whole text.
 */
using Hedgerow.Game.Match;

namespace Hedgerow.Game.Tests.Codecs;

public class MatchDataTextTests
{
    /// <summary>
    /// A "*" follows each flag, the last one too, and no line break ends the text. Fills carry one
    /// decimal, so -1 is written as "-1.0".
    /// </summary>
    [Fact]
    public void A_conquest_travels_with_its_flags_on_the_second_line()
    {
        string text = MatchDataText.Format(GameManager.MatchType.conquest, 15, 200, false, 300, true,
            [new("A", -1f), new("B", 0.3f)]);

        Assert.Equal("conquest*15*200*disabled*300*true\nA:-1.0*B:0.3*", text);
    }

    /// <summary>
    /// The flag passed in is dropped because the type is not conquest, but the line break before
    /// the empty second line stays.
    /// </summary>
    [Fact]
    public void A_team_match_has_an_empty_second_line()
    {
        string text = MatchDataText.Format(GameManager.MatchType.teamMatch, 20, 50, true, 150, false, [new("A", 1f)]);

        Assert.Equal("teamMatch*20*50*enabled*150*false\n", text);
    }

    [Fact]
    public void Round_trip_reads_every_setting_and_flag()
    {
        var flags = new List<FlagFill>();
        string text = MatchDataText.Format(GameManager.MatchType.conquest, 15, 200, true, 300, false,
            [new("A", -1f), new("B", 0.3f), new("C", 1f)]);

        Assert.True(MatchDataText.TryParse(text, out MatchSettings settings, flags));

        Assert.Equal(new MatchSettings(GameManager.MatchType.conquest, "conquest", 15, 200, true, 300, false), settings);
        Assert.Equal([new FlagFill("A", -1f), new FlagFill("B", 0.3f), new FlagFill("C", 1f)], flags);
    }

    /// <summary>
    /// The reader still succeeds: Type is null, TypeName keeps the word as sent, and the other
    /// settings are read as usual.
    /// </summary>
    [Fact]
    public void An_unknown_type_name_leaves_the_type_and_skips_the_flags()
    {
        var flags = new List<FlagFill>();

        Assert.True(MatchDataText.TryParse("capture*10*100*enabled*200*true\nA:1.0*", out MatchSettings s, flags));

        Assert.Null(s.Type);
        Assert.Equal("capture", s.TypeName);
        Assert.Equal(10, s.MaxTime);
        Assert.True(s.FriendlyFire);
        Assert.Empty(flags);
    }

    /// <summary>
    /// "Enabled" with a capital and "yes" count as off; they do not make the text malformed.
    /// </summary>
    [Fact]
    public void Only_the_exact_words_switch_the_options_on()
    {
        var flags = new List<FlagFill>();

        Assert.True(MatchDataText.TryParse("teamMatch*15*200*Enabled*300*yes\n", out MatchSettings s, flags));

        Assert.False(s.FriendlyFire);
        Assert.False(s.AllowVotekick);
    }

    /// <summary>
    /// The leading "*" and the "**" produce empty pieces, which are skipped just like "junk".
    /// </summary>
    [Fact]
    public void Flag_pieces_without_a_colon_are_skipped()
    {
        var flags = new List<FlagFill>();

        Assert.True(MatchDataText.TryParse("conquest*15*200*disabled*300*true\n*A:0.5**junk*", out _, flags));

        Assert.Equal([new FlagFill("A", 0.5f)], flags);
    }

    /// <summary>
    /// The first five rows break the settings line by field count or by number. The next three
    /// break a flag's fill, which must be a number and may not reach 1.5, though -1 and 1 are
    /// accepted elsewhere. The last two are a third line and an empty text.
    /// </summary>
    [Theory]
    [InlineData("conquest*15*200*disabled*300\n")]
    [InlineData("conquest*15*200*disabled*300*true*extra\n")]
    [InlineData("conquest*fifteen*200*disabled*300*true\n")]
    [InlineData("conquest*15*2.5*disabled*300*true\n")]
    [InlineData("conquest*15*200*disabled**true\n")]
    [InlineData("conquest*15*200*disabled*300*true\nA:x*")]
    [InlineData("conquest*15*200*disabled*300*true\nA:1.5*")]
    [InlineData("conquest*15*200*disabled*300*true\nA:NaN*")]
    [InlineData("conquest*15*200*disabled*300*true\nA:1.0*\nmore")]
    [InlineData("")]
    public void Malformed_match_data_is_refused_before_anything_is_applied(string text)
    {
        // The stale flag shows that a refusal empties the caller's list as well.
        var flags = new List<FlagFill> { new("stale", 0f) };

        Assert.False(MatchDataText.TryParse(text, out _, flags));
        Assert.Empty(flags);
    }
}

/*
 * Checks ScoreEventText, which joins name, event id and points with tildes and splits them again.
 * Exactly three parts are accepted, so a tilde inside a name has to be removed when the text is
 * written.
 */
using Hedgerow.Game.Match;

namespace Hedgerow.Game.Tests.Codecs;

public class ScoreEventTextTests
{
    [Fact]
    public void A_name_with_tildes_is_stored_without_them_and_still_splits_into_three()
    {
        string text = ScoreEventText.Format("A~n~n", ScoreEvents.KillId, 200);

        Assert.Equal("Ann~KILL~200", text);
        Assert.True(ScoreEventText.TryParse(text, out ScoreEvent e));
        Assert.Equal(new ScoreEvent("Ann", "KILL", 200), e);
    }

    [Fact]
    public void Ids_with_trailing_blanks_survive_the_round_trip()
    {
        // The id is compared with the constant itself, so trimming it on either side would fail.
        Assert.True(ScoreEventText.TryParse(ScoreEventText.Format("BOT", ScoreEvents.HeadshotId, 100), out ScoreEvent e));

        Assert.Equal(ScoreEvents.HeadshotId, e.Id);
    }

    [Theory]
    [InlineData("Ann~KILL")]
    [InlineData("Ann~KILL~200~1")]
    [InlineData("Ann~KILL~lots")]
    public void Malformed_events_are_refused(string text)
    {
        Assert.False(ScoreEventText.TryParse(text, out _));
    }
}

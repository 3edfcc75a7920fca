/*
 * Checks ChatRules on plain strings and numbers, without starting a match. The command parsers
 * return whether the text is a command and hand the parsed value back through an out parameter,
 * VoteOf turns free text into a vote, and ServerRefusal combines the length limit with the time
 * since the sender's last message.
 */
using Hedgerow.Game.Match;

namespace Hedgerow.Game.Tests.Hud;

public class ChatRulesTests
{
    /// <summary>
    /// The text after the id is taken with its leading space, so "/kick 7 spam" gives "Reason: "
    /// plus " spam", with two spaces.
    /// </summary>
    [Theory]
    [InlineData("/kick 7", "7", "Reason: none.")]
    [InlineData("/kick 7 spam", "7", "Reason:  spam")]
    [InlineData("/kick 7 spam and more", "7", "Reason:  spam and more")]
    public void Kick_reads_the_id_and_the_rest_as_the_reason(string chat, string id, string reason)
    {
        Assert.True(ChatRules.TryParseKick(chat, out KickCommand kick));
        Assert.Equal(id, kick.TargetId);
        Assert.Equal(reason, kick.Reason);
    }

    [Fact]
    public void Kick_without_an_id_is_not_a_command() => Assert.False(ChatRules.TryParseKick("/kick", out _));

    /// <summary>
    /// NaN and 1e9 are readable as floats, so parsing alone is not enough: the value must also pass
    /// a range check.
    /// </summary>
    [Theory]
    [InlineData("/timescale 0.5", true, 0.5f)]
    [InlineData("/timescale 2", true, 2f)]
    [InlineData("/timescale fast", false, 0f)]
    [InlineData("/timescale -1", false, 0f)]
    [InlineData("/timescale NaN", false, 0f)]
    [InlineData("/timescale 1e9", false, 0f)]
    [InlineData("/timescale", false, 0f)]
    public void Timescale_takes_a_sane_number_only(string chat, bool ok, float factor)
    {
        Assert.Equal(ok, ChatRules.TryParseTimeScale(chat, out float got));
        if (ok) Assert.Equal(factor, got);
    }

    [Theory]
    [InlineData("/debug", true)]
    [InlineData("/debug now", false)]
    [InlineData("/debug ", false)]
    [InlineData("/DEBUG", false)]
    public void Debug_toggles_only_when_alone(string chat, bool toggles) => Assert.Equal(toggles, ChatRules.IsDebug(chat));

    /// <summary>
    /// The id must fit an unsigned 32-bit number, whose largest value is 4294967295; 99999999999 is
    /// beyond it.
    /// </summary>
    [Theory]
    [InlineData("/votekick 12", true, 12u)]
    [InlineData("/votekick bob", false, 0u)]
    [InlineData("/votekick -3", false, 0u)]
    [InlineData("/votekick 99999999999", false, 0u)]
    [InlineData("/votekick", false, 0u)]
    public void Votekick_needs_a_network_id(string chat, bool ok, uint id)
    {
        Assert.Equal(ok, ChatRules.TryParseVoteKick(chat, out uint got));
        if (ok) Assert.Equal(id, got);
    }

    /// <summary>
    /// "yes or no" counts as 1, so "yes" takes precedence when both words occur.
    /// </summary>
    [Theory]
    [InlineData("voted yes", 1)]
    [InlineData("voted no", -1)]
    [InlineData("nothing to say", -1)] // contains "no"
    [InlineData("yes or no", 1)]
    [InlineData("hello", 0)]
    public void A_message_during_a_vote_votes_by_its_letters(string chat, int vote) => Assert.Equal(vote, ChatRules.VoteOf(chat));

    /// <summary>
    /// The limit is inclusive: 10 - 5 = 5 s is accepted and 9 - 5 = 4 s is refused. A null last
    /// time means the sender has no earlier message.
    /// </summary>
    [Theory]
    [InlineData(0.0, null, false, ChatRefusal.None)]
    [InlineData(10.0, 5.0, false, ChatRefusal.None)]
    [InlineData(9.0, 5.0, false, ChatRefusal.TooSoon)]
    [InlineData(9.0, 5.0, true, ChatRefusal.None)] // a vote answer is never too soon
    public void The_server_takes_one_message_per_5_s_of_a_sender(double now, double? last, bool voteAnswer, ChatRefusal refusal) =>
        Assert.Equal(refusal, ChatRules.ServerRefusal("hi", now, last, voteAnswer));

    /// <summary>
    /// With no earlier message and voteAnswer set, time cannot cause a refusal. 200 emoji are 400
    /// UTF-16 units and still pass, so string.Length would be the wrong measure.
    /// </summary>
    [Theory]
    [InlineData("a", 200, ChatRefusal.None)]
    [InlineData("a", 201, ChatRefusal.TooLong)]
    [InlineData("\U0001F600", 200, ChatRefusal.None)] // two UTF-16 units, one character, as the chat field counts it
    [InlineData("\U0001F600", 201, ChatRefusal.TooLong)]
    public void The_servers_length_limit_counts_characters_as_the_chat_field_does(string character, int count, ChatRefusal refusal) =>
        Assert.Equal(refusal, ChatRules.ServerRefusal(string.Concat(Enumerable.Repeat(character, count)), 0, null, voteAnswer: true));
}

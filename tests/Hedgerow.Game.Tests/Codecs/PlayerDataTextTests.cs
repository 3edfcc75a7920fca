/*
 * Pins the score table's text, how it is cut into pieces for sending, and how PlayerDataAssembler
 * joins them again. PlayerDataText writes a line per soldier and reads the lines independently of
 * one another. CutPieces splits a long text, and the assembler takes the pieces in order, each
 * with the announced full length, returning null until the text is complete.
 */
using Hedgerow.Game.Player;

namespace Hedgerow.Game.Tests.Codecs;

public class PlayerDataTextTests
{
    [Fact]
    public void One_line_per_soldier_each_ended_by_a_line_break()
    {
        string text = PlayerDataText.Format([
            new("Player1", "Ann", 3, 1, "Red"),
            new("Player2", "Bob", 0, 4, "Lobby"),
        ]);

        Assert.Equal("Player1*Ann*3*1*Red\nPlayer2*Bob*0*4*Lobby\n", text);
    }

    [Fact]
    public void Round_trip_reads_every_line()
    {
        PlayerDataLine[] sent = [new("Player1", "Ann", 3, 1, "Red"), new("Player7", "Zoë", 12, 0, "Blue")];
        var read = new List<PlayerDataLine>();

        PlayerDataText.Parse(PlayerDataText.Format(sent), read);

        Assert.Equal(sent, read);
    }

    /// <summary>
    /// Unlike the match settings, one bad line does not refuse the rest. "P" fails for want of
    /// fields, and the good line after it is still read.
    /// </summary>
    [Fact]
    public void A_broken_line_is_skipped_whole_and_the_others_still_apply()
    {
        const string text = "Player1*Ann*3*1*Red\n"
            + "Player2*Bo*b*0*4*Blue\n"   // a name with "*" shifts the fields
            + "Player3*Cy*x*0*Blue\n"     // counts that are not numbers
            + "Player4*Di*-1*0*Blue\n"    // a negative count
            + "Player5*Ed*1*1*Green\n"    // no such team
            + "P\n"
            + "Player6*Flo*0*0*Blue\n";
        var read = new List<PlayerDataLine>();

        PlayerDataText.Parse(text, read);

        Assert.Equal(["Player1", "Player6"], read.Select(l => l.PlayerId));
    }

    /// <summary>
    /// The angle brackets and the tilde are removed while the letters and the slash stay. A name of
    /// blanks leaves nothing to show, so the player's id takes its place.
    /// </summary>
    [Fact]
    public void Names_from_the_text_pass_the_sanitiser()
    {
        var read = new List<PlayerDataLine>();

        PlayerDataText.Parse("Player1*<b>Ann</b>~*3*1*Red\nPlayer2*   *0*0*Blue\n", read);

        Assert.Equal("bAnn/b", read[0].ShownName);
        Assert.Equal("Player2", read[1].ShownName);
    }

    /// <summary>
    /// The sizes follow from whole division: 1499 / 500 gives 2 pieces, 1499 / 2 gives 749 each,
    /// and the 1 left over becomes a third piece. Below 1000 there is a single piece, even for an
    /// empty text. A piece can therefore be longer than 500, up to 999.
    /// </summary>
    [Theory]
    [InlineData(0, new[] { 0 })]
    [InlineData(499, new[] { 499 })]
    [InlineData(500, new[] { 500 })]
    [InlineData(501, new[] { 501 })]
    [InlineData(999, new[] { 999 })]
    [InlineData(1000, new[] { 500, 500 })]
    [InlineData(1001, new[] { 500, 500, 1 })]
    [InlineData(1499, new[] { 749, 749, 1 })]
    [InlineData(1500, new[] { 500, 500, 500 })]
    [InlineData(2999, new[] { 599, 599, 599, 599, 599, 4 })]
    public void Pieces_are_cut_at_exactly_the_given_sizes(int length, int[] sizes)
    {
        // The alphabet repeats every 26 characters, which does not divide the 500 or 749 of a
        // piece, so swapped or lost pieces would show when joined.
        string text = new string(Enumerable.Range(0, length).Select(i => (char)('a' + i % 26)).ToArray());

        List<string> pieces = PlayerDataText.CutPieces(text);

        Assert.Equal(sizes, pieces.Select(p => p.Length));
        Assert.Equal(text, string.Concat(pieces));
    }

    /// <summary>
    /// Completing a text also resets the assembler to zero, ready for the next exchange.
    /// </summary>
    [Fact]
    public void The_joiner_applies_a_1000_character_text_only_after_the_second_piece()
    {
        string text = new('x', 1000);
        var assembler = new PlayerDataAssembler();
        List<string> pieces = PlayerDataText.CutPieces(text);

        Assert.Null(assembler.Add(pieces[0], text.Length));
        Assert.Equal(500, assembler.ReceivedLength);
        Assert.Equal(text, assembler.Add(pieces[1], text.Length));
        Assert.Equal(0, assembler.ReceivedLength);
    }

    [Fact]
    public void A_999_character_text_is_complete_in_its_single_piece()
    {
        string text = new('y', 999);

        Assert.Equal(text, new PlayerDataAssembler().Add(text, 999));
    }

    /// <summary>
    /// The first 500 are dropped when the announced size changes from 1000 to 1200, leaving 600.
    /// Adding 700 would make 1300, more than 1200, so the 700 starts a new text, and the last 500
    /// completes it.
    /// </summary>
    [Fact]
    public void A_piece_of_another_exchange_never_glues_two_texts_together()
    {
        var assembler = new PlayerDataAssembler();
        Assert.Null(assembler.Add(new string('a', 500), 1000));

        // A new exchange of another size starts over.
        Assert.Null(assembler.Add(new string('b', 600), 1200));
        Assert.Equal(600, assembler.ReceivedLength);

        // A piece that would overrun the announced size starts over too.
        Assert.Null(assembler.Add(new string('c', 700), 1200));
        Assert.Equal(700, assembler.ReceivedLength);
        Assert.Equal(new string('c', 700) + new string('d', 500), assembler.Add(new string('d', 500), 1200));
    }

    /// <summary>
    /// Zero, a negative size and one above MaxTextLength are turned away before anything is stored,
    /// so the received length stays 0.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-5)]
    [InlineData(PlayerDataText.MaxTextLength + 1)]
    public void Impossible_sizes_are_ignored(int size)
    {
        var assembler = new PlayerDataAssembler();

        Assert.Null(assembler.Add("abc", size));
        Assert.Equal(0, assembler.ReceivedLength);
    }

    /// <summary>
    /// Six characters cannot belong to a text of three, even as the first piece, so starting over
    /// does not help and null comes back.
    /// </summary>
    [Fact]
    public void A_piece_longer_than_its_size_is_ignored()
    {
        Assert.Null(new PlayerDataAssembler().Add("abcdef", 3));
    }
}

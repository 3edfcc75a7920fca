using System.Text;

namespace Hedgerow.Game.Player;

/// <summary>
/// Joins the pieces of a player-data text on the joiner. Every piece carries the full length; the text is
/// complete exactly when that many characters have arrived. A piece announcing another length, or one that
/// would run past the announced length, belongs to another exchange: what was gathered is dropped and the
/// gathering starts again with that piece, so a stray or repeated piece never glues two texts together.
/// </summary>
public sealed class PlayerDataAssembler
{
    private readonly StringBuilder _received = new();
    private int _expected = -1;

    /// <summary>Characters gathered so far for the text under way.</summary>
    public int ReceivedLength => _received.Length;

    /// <summary>
    /// Adds one piece. Returns the whole text once it is complete (and starts afresh), otherwise null.
    /// A size that is not positive or beyond <see cref="PlayerDataText.MaxTextLength"/>, or a piece longer than
    /// its size, is ignored.
    /// </summary>
    public string? Add(string piece, int size)
    {
        if (size <= 0 || size > PlayerDataText.MaxTextLength || piece.Length > size) return null;
        if (size != _expected || _received.Length + piece.Length > size)
        {
            _received.Clear();
            _expected = size;
        }
        _received.Append(piece);
        if (_received.Length < size) return null;
        string text = _received.ToString();
        _received.Clear();
        _expected = -1;
        return text;
    }
}

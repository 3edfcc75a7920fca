using System.Globalization;
using System.Numerics;
using Hedgerow.Engine.Mathematics;
using Hedgerow.Game.Frontend.Texts;

namespace Hedgerow.Game.Match;

/// <summary>The scoreboard's texts, colours and row layout.</summary>
public static class ScoreBoardRules
{
    public const int RowsPerTeam = 50;
    public const string BotName = "BOT";
    public const string NoValue = "-";


    public static readonly Color OrdinaryRow = new(1f, 1f, 1f, 0.2f);
    public static readonly Color OwnRow = new(1f, 0.5f, 0f, 0.4f);
    public static readonly Color TransparentRow = new(1f, 1f, 1f, 0f);

    /// <summary>The Blue and Red column headers: a Red user sees the Blue column as the enemy's.</summary>
    public static (string Blue, string Red) Headers(string? localTeam, Language language)
    {
        string friendly = MatchTexts.FriendlyHeader.In(language), enemy = MatchTexts.EnemyHeader.In(language);
        return localTeam == TeamNames.Red ? (enemy, friendly) : (friendly, enemy);
    }

    /// <summary>A player's name with its network id in small type in front.</summary>
    public static string PlayerName(uint netId, string playerId) =>
        "<size=6>[" + netId.ToString(CultureInfo.InvariantCulture) + "]</size>" + PlayerNameSanitizer.Sanitize(playerId, playerId);

    /// <summary>The k-th shown row of a column (k from 1): its anchored position.</summary>
    public static Vector2 RowPosition(int k) => new(0f, -10f * k - 10f);

    public static readonly Vector2 RowSize = new(0f, 10f);

    /// <summary>Row units from a column's top to the bottom of its <paramref name="shownRows"/>-th row, with a little margin.</summary>
    public static float ColumnDepth(int shownRows) => -RowPosition(Math.Max(1, shownRows)).Y + RowSize.Y * 0.5f + 4f;

    /// <summary>
    /// How large a column's rows are drawn: as large as the board is laid out for while they fit, smaller as the
    /// column fills, so that a full column of 50 still shows every row, the user's own among them.
    /// </summary>
    public static float RowsScale(int shownRows, float room, float largest) =>
        room > 0f ? MathF.Min(largest, room / ColumnDepth(shownRows)) : largest;

    /// <summary>Every second row is see-through, except the user's own.</summary>
    public static Color RowBackground(int k, bool own) => own ? OwnRow : k % 2 == 0 ? TransparentRow : OrdinaryRow;
}

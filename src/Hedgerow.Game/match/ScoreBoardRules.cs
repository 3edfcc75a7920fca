using System.Globalization;
using System.Numerics;
using Hedgerow.Engine.Mathematics;

namespace Hedgerow.Game.Match;

/// <summary>The scoreboard's texts, colours and row layout.</summary>
public static class ScoreBoardRules
{
    public const int RowsPerTeam = 50;
    public const string BotName = "BOT";
    public const string NoValue = "-";

    /// <summary>Header of the user's own team's column; the blanks line it up with the row columns.</summary>
    public static readonly string FriendlyHeader =
        new string(' ', 17) + "# 友方" + new string(' ', 41) + "K" + new string(' ', 10) + "D" + new string(' ', 6) + "战绩" + new string(' ', 10);

    public static readonly string EnemyHeader =
        new string(' ', 17) + "# 敌方" + new string(' ', 46) + "K" + new string(' ', 10) + "D" + new string(' ', 6) + "战绩" + new string(' ', 7);

    public static readonly Color OrdinaryRow = new(1f, 1f, 1f, 0.2f);
    public static readonly Color OwnRow = new(1f, 0.5f, 0f, 0.4f);
    public static readonly Color TransparentRow = new(1f, 1f, 1f, 0f);

    /// <summary>The Blue and Red column headers: a Red user sees the Blue column as the enemy's.</summary>
    public static (string Blue, string Red) Headers(string? localTeam) =>
        localTeam == TeamNames.Red ? (EnemyHeader, FriendlyHeader) : (FriendlyHeader, EnemyHeader);

    /// <summary>A player's name with its network id in small type in front.</summary>
    public static string PlayerName(uint netId, string playerId) =>
        "<size=6>[" + netId.ToString(CultureInfo.InvariantCulture) + "]</size>" + PlayerNameSanitizer.Sanitize(playerId, playerId);

    /// <summary>The k-th shown row of a column (k from 1): its anchored position.</summary>
    public static Vector2 RowPosition(int k) => new(0f, -10f * k - 10f);

    public static readonly Vector2 RowSize = new(0f, 10f);

    /// <summary>Every second row is see-through, except the user's own.</summary>
    public static Color RowBackground(int k, bool own) => own ? OwnRow : k % 2 == 0 ? TransparentRow : OrdinaryRow;
}

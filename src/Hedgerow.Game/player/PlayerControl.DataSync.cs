using System.Collections;
using System.Text;
using Hedgerow.Engine.Core;
using Hedgerow.Game.Bots;
using Hedgerow.Game.Match;
using Hedgerow.Game.Networking;

namespace Hedgerow.Game.Player;

// Bringing a joiner up to date: the server sends it the match data and every soldier's name, counts and team,
// cut into pieces when long; the joiner applies them to its copies and asks for a team while it has none.
// Later changes are not re-sent: each peer follows them from the relayed game calls. Also the team itself.
public sealed partial class PlayerControl
{
    /// <summary>The pieces of player data received so far on the joiner.</summary>
    public readonly PlayerDataAssembler tempPlayerData = new();

    private readonly List<PlayerDataLine> _receivedLines = new();

    /// <summary>Server, for the joining soldier: the transfer starts after the name has been relayed.</summary>
    partial void StartPlayersDataTransfer()
    {
        StartCoroutine(SendPlayersDataPieces());
        App.Log.Info(LogName + " asked for syncing all clients.");
    }

    /// <summary>
    /// Server: the match data after 0.25 s, then after another 0.25 s the player data, in one piece or in
    /// pieces 0.2 s apart, every piece carrying the full length.
    /// </summary>
    private IEnumerator SendPlayersDataPieces()
    {
        // Every bot's team, ahead of the data on which the joiner picks its own: bots that stand still send no pose.
        foreach (NpcControl bot in NpcManager.For(App).Values)
            if (bot.IsAlive()) bot.AnnouncePose();
        yield return new WaitForSeconds(0.25f);
        GameManager? match = gameManager.IsAlive() ? gameManager : GameManager.Of(App);
        if (match.IsAlive()) match.SyncMatchData();
        yield return new WaitForSeconds(0.25f);

        string text = BuildPlayersData();
        int length = text.Length;
        if (length <= PlayerDataText.PieceSize)
        {
            RpcGetPlayersData(text, length);
            yield break;
        }
        List<string> pieces = PlayerDataText.CutPieces(text);
        int whole = length / PlayerDataText.PieceSize;
        var gap = new WaitForSeconds(0.2f);
        for (int i = 0; i < whole; i++)
        {
            RpcGetPlayersData(pieces[i], length);
            yield return gap;
        }
        if (pieces.Count > whole) RpcGetPlayersData(pieces[whole], length);
    }

    /// <summary>One line per registered soldier, names passed through the sanitiser so no name can break the text.</summary>
    private string BuildPlayersData()
    {
        var text = new StringBuilder(256);
        foreach ((string id, PlayerControl soldier) in PlayersManager.For(App))
        {
            if (!soldier.IsAlive()) continue;
            PlayerDataText.AppendLine(text, new PlayerDataLine(id, PlayerNameSanitizer.Sanitize(soldier._playerID, id),
                soldier.killCount, soldier.deathCount, soldier.team));
        }
        return text.ToString();
    }

    /// <summary>
    /// The joiner collects the pieces; once the text is whole it applies every well-formed line to the other
    /// soldiers it knows (its own line and unknown soldiers are skipped).
    /// </summary>
    partial void CollectPlayersDataPiece(string data, int size)
    {
        string? text = tempPlayerData.Add(data, size);
        if (text is null) return;
        PlayerDataText.Parse(text, _receivedLines);
        foreach (PlayerDataLine line in _receivedLines)
        {
            PlayerControl? soldier = PlayersManager.GetPlayer(App, line.PlayerId);
            if (soldier is null || soldier == this || soldier.IsLocalPlayer) continue;
            soldier._playerID = line.ShownName;
            soldier.killCount = line.Kills;
            soldier.deathCount = line.Deaths;
            soldier.team = line.Team;
        }
        App.Log.Info(LogName + " all clients synced");
    }

    /// <summary>On every piece of player data, the host's own included: a soldier still without a team asks for one.</summary>
    partial void RequestTeamWhileInLobby()
    {
        if (TeamRules.NeedsTeam(team)) CmdSwitchTeam(WhichTeamToJoin());
    }

    /// <summary>
    /// The smaller team over every bot and soldier that has one; a fair draw on a tie. A bot whose team this peer
    /// has not heard yet counts for neither side, as a soldier in the lobby does.
    /// </summary>
    public string WhichTeamToJoin()
    {
        int red = 0, blue = 0;
        foreach (NpcControl bot in NpcManager.For(App).Values)
            if (bot.IsAlive() && bot.TeamKnown) TeamRules.Count(bot.team, ref red, ref blue);
        foreach (PlayerControl soldier in PlayersManager.For(App).Values)
            if (soldier.IsAlive()) TeamRules.Count(soldier.team, ref red, ref blue);
        return TeamRules.WhichTeamToJoin(red, blue, App.Random);
    }

    /// <summary>
    /// Every copy takes the team the server relayed. Only "Red" and "Blue" are teams one can be given; any
    /// other text is refused, so a broken request can neither invent a team nor send a soldier back to "Lobby".
    /// </summary>
    partial void ApplyTeam(string team)
    {
        string? given = TeamNames.Recognise(team);
        if (!TeamNames.IsPlaying(given))
        {
            App.Log.Warning(LogName + " ignored a switch to an unknown team: " + GameManager.Printable(team));
            return;
        }
        this.team = given!;
        if (IsLocalPlayer && gameManager.IsAlive()) gameManager.SuggestRespawnPoint();
        App.Log.Info(LogName + " " + _playerID + " switched to " + given + " team");
    }
}

using System.Numerics;
using Hedgerow.Engine.Core;

namespace Hedgerow.Game.Match;

/// <summary>Team balance for a joiner and the one manual switch a user has per match.</summary>
public static class TeamRules
{
    /// <summary>Counts the exact texts "Red" and "Blue"; "Lobby" and anything else count for neither.</summary>
    public static void Count(string? team, ref int red, ref int blue)
    {
        if (team == TeamNames.Red) red++;
        else if (team == TeamNames.Blue) blue++;
    }

    /// <summary>The smaller team; on a tie a fair draw, 0 for "Red" and 1 for "Blue".</summary>
    public static string WhichTeamToJoin(int redCount, int blueCount, GameRandom random)
    {
        if (redCount > blueCount) return TeamNames.Blue;
        if (blueCount > redCount) return TeamNames.Red;
        return random.Range(0, 2) == 0 ? TeamNames.Red : TeamNames.Blue;
    }

    /// <summary>
    /// A press on a team button. Only a soldier that is neither deployed nor put down in the world may switch;
    /// such a press is counted, and only the first counted press of the match sends the request.
    /// Returns whether to send it.
    /// </summary>
    public static bool ManualSwitch(ref int switchTeamCount, bool hasLocalPlayer, bool ready, Vector3 spawnPos)
    {
        if (!hasLocalPlayer || ready || spawnPos != Vector3.Zero) return false;
        switchTeamCount++;
        return switchTeamCount == 1;
    }

    /// <summary>Whether a soldier still without a team should ask for one.</summary>
    public static bool NeedsTeam(string? team) => team == TeamNames.Lobby;
}

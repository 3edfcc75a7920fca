using System.Numerics;
using Hedgerow.Engine.Core;
using Hedgerow.Engine.Mathematics;
using Hedgerow.Game.Networking;
using Hedgerow.Game.Player;
using Hedgerow.Game.Frontend.Texts;

namespace Hedgerow.Game.Match;

// Choosing where to deploy, the deploy banner and button, and the killed-by line. Runs on the user's own peer.
public sealed partial class GameManager
{
    /// <summary>The deploy banner's opacity, and whether its object is on.</summary>
    public float bottomBannerAlpha;
    public bool bottomBannerShown;

    /// <summary>The deploy button's fill, caption and whether it takes presses.</summary>
    public float respawnButtonFill;
    public string respawnButtonCaption = "";
    public bool respawnButtonInteractable = true;

    /// <summary>The line naming who killed the local soldier.</summary>
    public string killStatsText = "";

    private string? _killedByAttacker;
    private string? _killedByName;

    /// <summary>
    /// Picks a point of the local soldier's team: in a conquest a flag it holds outright if there is one,
    /// otherwise a start point under the team's own parent. Without any the previous choice stays.
    /// </summary>
    public void SuggestRespawnPoint()
    {
        if (!localPlayer.IsAlive()) return;
        FlagPoint[] flagPoints = FlagPoints();
        IReadOnlyList<StartPosition> starts = StartPosition.All(App);
        var startPoints = new StartPoint[starts.Count];
        for (int i = 0; i < startPoints.Length; i++)
        {
            Transform t = starts[i].Transform;
            startPoints[i] = new StartPoint(new RespawnPoint(t.Position, t.EulerAngles), starts[i].TeamName);
        }
        RespawnPoint? pick = RespawnRules.Suggest(matchType, localPlayer.team, flagPoints, startPoints, App.Random);
        if (pick is not { } point) return;
        localPlayer.choosenSpawnPos = point.Position;
        localPlayer.choosenSpawnRot = point.EulerAngles;
    }

    private FlagPoint[] FlagPoints()
    {
        if (matchType != MatchType.conquest) return [];
        var points = new FlagPoint[Math.Min(flags.Length, flagsFill.Length)];
        for (int i = 0; i < points.Length; i++)
            points[i] = new FlagPoint(new RespawnPoint(flags[i].Position, flags[i].EulerAngles), flagsFill[i]);
        return points;
    }

    /// <summary>A flag marker's button: selects flag <paramref name="i"/> when the team holds it and the soldier may deploy.</summary>
    public void SelectFlagAsRespawnPoint(int i)
    {
        if (!localPlayer.IsAlive() || i < 0 || i >= flags.Length || i >= flagsFill.Length) return;
        if (!RespawnRules.CanPickFlag(localPlayer.respawnTimer, bottomBannerAlpha, flagsFill[i], localPlayer.team)) return;
        localPlayer.choosenSpawnPos = flags[i].Position;
        localPlayer.choosenSpawnRot = flags[i].EulerAngles;
    }

    /// <summary>Each frame while there is a local soldier: banner, deploy button, respawn marker and killed-by line.</summary>
    public void LocalPlayerRespawn()
    {
        PlayerControl player = localPlayer!;
        float realDelta = Time.UnscaledDeltaTime;
        bool scoreboardOpen = false;
        IsScoreboardOpen(ref scoreboardOpen);
        if (RespawnRules.BannerHidden(player.ready, showResult, player.team, player.spawnPos, scoreboardOpen))
        {
            bottomBannerAlpha = Mathf.MoveTowards(bottomBannerAlpha, 0f, 5f * realDelta);
            if (bottomBannerAlpha <= 0f) bottomBannerShown = false;
        }
        else
        {
            bottomBannerAlpha = Mathf.MoveTowards(bottomBannerAlpha, 1f, 5f * realDelta);
            bottomBannerShown = true;
        }

        respawnButtonFill = RespawnRules.DeployButtonFill(player.respawnTimer);
        MoveRespawnMarker(player.choosenSpawnPos != Vector3.Zero, player.spawnPos == Vector3.Zero);

        Transform? attacker = player.gotHitFrom.IsAlive() ? player.gotHitFrom : null;
        string? attackerName = attacker?.Root.GameObject.Name;
        string? shownName = attackerName is null ? null : ShownNameOf(attackerName);
        // Rebuilt only when the attacker or its name changes, so the frame makes no garbage.
        if (!ReferenceEquals(attackerName, _killedByAttacker) || !ReferenceEquals(shownName, _killedByName))
        {
            _killedByAttacker = attackerName;
            _killedByName = shownName;
            string? line = RespawnRules.KilledByText(attackerName, shownName, ScreenLanguage);
            if (line is not null) killStatsText = line;
        }
        ShowDeployBanner();
    }

    private string? ShownNameOf(string objectName) => PlayersManager.GetPlayer(App, objectName)?._playerID;

    /// <summary>
    /// The deploy button: nothing while the soldier must still wait; without a chosen point it only suggests
    /// one (a second press deploys); otherwise the respawn request goes to the server with a small random
    /// offset, and the button waits for the deployment to give it back.
    /// </summary>
    public void RespawnPlayer()
    {
        PlayerControl? player = localPlayer.IsAlive() ? localPlayer : null;
        switch (RespawnRules.PressDeploy(player is not null, player?.respawnTimer ?? 0f, player?.choosenSpawnPos ?? default))
        {
            case DeployPress.Nothing:
                return;
            case DeployPress.SuggestFirst:
                SuggestRespawnPoint();
                return;
        }
        Vector3 at = RespawnRules.SpreadSpawn(player!.choosenSpawnPos, App.Random);
        player.CmdRespawn(SpawnText.Format(at, player.choosenSpawnRot));
        respawnButtonCaption = RespawnRules.DeployingCaption;
        respawnButtonInteractable = false;
    }

    /// <summary>The deployment is possible again: the button takes presses and reads "复活" (in English "Deploy") once more.</summary>
    internal void ReadyDeployButton()
    {
        respawnButtonCaption = MatchTexts.Deploy.In(ScreenLanguage);
        respawnButtonInteractable = true;
    }

    // ---- work of other topics ----

    /// <summary>Whether the scoreboard is open, which keeps the deploy banner down (scoreboard work).</summary>
    partial void IsScoreboardOpen(ref bool open);

    /// <summary>Moves and fades the respawn marker toward the chosen point (screen work).</summary>
    partial void MoveRespawnMarker(bool hasChoice, bool waitingToDeploy);

    /// <summary>Shows the banner, the button and the killed-by line as the fields above say (screen work).</summary>
    partial void ShowDeployBanner();
}

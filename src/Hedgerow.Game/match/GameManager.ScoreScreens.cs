using Hedgerow.Engine.Core;
using Hedgerow.Engine.Rendering;

namespace Hedgerow.Game.Match;

// The match controller's reach into the screens of the match: the end of the match forces the score banner and the
// scoreboard off and later back on, the deploy banner stays down while the scoreboard is open, the set-up builds the
// banner's flag strip, kill lines go to the kill feed, flags to the minimap.
public sealed partial class GameManager
{
    partial void SetScoreScreens(bool shown)
    {
        if (ScoreUI.Of(App) is { } banner) banner.showScoreUI = shown;
        if (ScoreBoard.Of(App) is { } board) board.showScores = shown;
    }

    partial void IsScoreboardOpen(ref bool open) => open = ScoreBoard.Of(App)?.showScores ?? false;

    partial void BuildScoreBannerFlags() => ScoreUI.Of(App)?.CheckUI();

    partial void WriteKillFeedLine(string murderer, string target, int weaponId, string team, bool headshot) =>
        KillFeed.Of(App)?.CreateFeed(murderer, target, weaponId, team, headshot);

    partial void RegisterFlagOnMinimap(int index) => Minimap.Of(App)?.RegisterFlag(index);

    partial void CopyFlagToMinimap(int index, FlagUI marker) => Minimap.Of(App)?.CopyFlag(index, marker);
}

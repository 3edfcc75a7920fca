using Hedgerow.Game.Content.Scenes;
using Hedgerow.Game.Content.Templates;
using Hedgerow.Game.Match;

namespace Hedgerow.Game;

// The bots: the bot template's components and the host's bot manager in the match scene.
public static partial class GameAssembly
{
    private static void WireBot(SoldierRig rig) => WireBotParts(rig);

    static partial void WireBotParts(SoldierRig rig);

    static partial void WireBots(MatchSceneRig rig, GameManager gm);
}

using Hedgerow.Game.Bots;
using Hedgerow.Game.Content.Scenes;
using Hedgerow.Game.Content.Templates;
using Hedgerow.Game.Match;

namespace Hedgerow.Game;

// The bots: the bot template's components, and the bot manager of the match scene, which tops the teams up on the
// host and keeps the registry of bots on every peer.
public static partial class GameAssembly
{
    public const string NpcManagerName = "NpcManager";

    private static void WireBot(SoldierRig rig) => NpcTemplate.Attach(rig);

    private static void WireBots(MatchSceneRig rig, GameManager gm) => rig.App.CreateObject(NpcManagerName).AddComponent<NpcManager>();
}

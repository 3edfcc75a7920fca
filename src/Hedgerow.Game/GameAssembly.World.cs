using Hedgerow.Game.Content.Scenes;

namespace Hedgerow.Game;

// The map's decoration that reacts to the player: ground cover, music and ambient sound, the vehicle, small effects.
public static partial class GameAssembly
{
    static partial void WireWorld(MatchSceneRig rig);

    static partial void WireMenuWorld(MenuSceneRig rig);
}

namespace Hedgerow.Game.Content;

/// <summary>How much of the content an application needs.</summary>
public enum ContentProfile
{
    /// <summary>Everything a player sees and hears: the desktop game, and every peer a test runs.</summary>
    Full,

    /// <summary>
    /// Only what the simulation reads, for the dedicated server: the landform and its collision meshes, the layout,
    /// the models whose colliders stand on the map, the templates. Sounds are silent clips of the same names, the
    /// ground's drawn levels, the ground cover's scatter and the minimap's picture are never made, and the scenes
    /// build no renderers. Nothing on a server plays, draws or shows any of it.
    /// </summary>
    Simulation,
}

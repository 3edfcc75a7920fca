using System.Numerics;
using Hedgerow.Engine.Core;
using Hedgerow.Engine.Mathematics;
using Hedgerow.Game.Player;

namespace Hedgerow.Game.Bots;

/// <summary>Where this peer's active camera is and how it looks.</summary>
public readonly record struct NpcCameraView(Vector3 Position, Vector3 Forward, float FieldOfView, float Yaw);

/// <summary>
/// The match controller as bots meet it: the match type and conquest flags (spawn points), the start points,
/// this peer's own soldier, the team scores, the kill feed, the active camera, the graphics level and the team
/// colours, and the minimap. The match controller offers it through the application's services.
/// </summary>
public interface INpcMatch
{
    /// <summary>A conquest match (flags are spawn points), rather than a team match.</summary>
    bool IsConquest { get; }

    int FlagCount { get; }

    Transform FlagTransform(int index);

    /// <summary>The capture state of a flag: −1 held by Red … +1 held by Blue.</summary>
    float FlagFill(int index);

    /// <summary>Adds every start point of the match scene; each serves the team its parent object is named after.</summary>
    void CollectStartPoints(List<Transform> points);

    /// <summary>This peer's own soldier, once found.</summary>
    PlayerControl? LocalPlayer { get; }

    int RedScore { get; set; }
    int BlueScore { get; set; }

    /// <summary>Graphics level, clamped by bots to 1..3.</summary>
    int GraphicsAmount { get; }

    Color BlueColor { get; }
    Color RedColor { get; }

    bool TryGetActiveCamera(out NpcCameraView view);

    /// <summary>Writes one kill-feed line; <paramref name="_team"/> holds the side words.</summary>
    void CreateFeed(string _murderer, string _target, int _weaponId, string _team, bool _headshot);

    /// <summary>Shows a bot on the minimap until it is removed.</summary>
    void AddToMinimap(NpcControl bot);

    void RemoveFromMinimap(NpcControl bot);
}

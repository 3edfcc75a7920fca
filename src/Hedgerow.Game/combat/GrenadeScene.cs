using Hedgerow.Engine.Core;
using Hedgerow.Engine.Rendering;

namespace Hedgerow.Game.Combat;

/// <summary>
/// What grenades need of the match scene: the camera that screen positions are computed with, the parent of the
/// on-screen markers, and the ear ringing with the muffle of a close blast. The match controller registers itself
/// in the application's services (<c>app.Services.Set&lt;IGrenadeScene&gt;(...)</c>); a grenade that finds none
/// logs it as an error once.
/// </summary>
public interface IGrenadeScene
{
    Camera? ActiveCamera { get; }

    Transform? IconsParent { get; }

    /// <summary>A blast close to the camera: ring the ears at <paramref name="earRingPitch"/> and muffle by <paramref name="muffle"/>.</summary>
    void Deafen(float earRingPitch, float muffle);
}

/// <summary>
/// The bots a blast can reach, registered by the bot side in the application's services. Each root's name is the
/// bot id ("NPC" + network id).
/// </summary>
public interface IGrenadeBotTargets
{
    /// <summary>Adds the root object of every registered bot.</summary>
    void CollectBots(List<GameObject> roots);

    /// <summary>Whether the registered bot with this object name is dead (an unregistered name is not).</summary>
    bool IsDeadBot(string objectName);
}

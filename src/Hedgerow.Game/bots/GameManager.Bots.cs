using System.Numerics;
using Hedgerow.Engine.Core;
using Hedgerow.Engine.Mathematics;
using Hedgerow.Engine.Rendering;
using Hedgerow.Game.Bots;
using Hedgerow.Game.Player;

namespace Hedgerow.Game.Match;

// The match controller's side of the bots: their half-second step, their place in the flag capture count, and
// what bots read from the match (flags, start points, scores, camera, colours, kill feed).
public sealed partial class GameManager : INpcMatch
{
    private readonly List<NpcControl> _botStep = new();

    // Copied first: a bot's step may find the registry changed under it (a removal on this frame).
    partial void SlowUpdateBots()
    {
        _botStep.Clear();
        _botStep.AddRange(NpcManager.For(App).Values);
        foreach (var bot in _botStep)
            if (bot.IsAlive()) bot.SlowUpdate();
        _botStep.Clear();
    }

    partial void AddBotCaptureSamples(List<CaptureSample> present)
    {
        foreach (var bot in NpcManager.For(App).Values)
            if (bot.IsAlive()) present.Add(new CaptureSample(bot.Transform.Position, bot.health, bot.team, false));
    }

    bool INpcMatch.IsConquest => matchType == MatchType.conquest;

    int INpcMatch.FlagCount => Math.Min(flags.Length, flagsFill.Length);

    Transform INpcMatch.FlagTransform(int index) => flags[index];

    float INpcMatch.FlagFill(int index) => flagsFill[index];

    void INpcMatch.CollectStartPoints(List<Transform> points)
    {
        foreach (var point in StartPosition.All(App))
            if (point.IsAlive() && point.IsActiveAndEnabled) points.Add(point.Transform);
    }

    PlayerControl? INpcMatch.LocalPlayer => localPlayer;

    int INpcMatch.RedScore { get => redScore; set => redScore = value; }

    int INpcMatch.BlueScore { get => blueScore; set => blueScore = value; }

    int INpcMatch.GraphicsAmount => graphicsAmount;

    Color INpcMatch.BlueColor => blueColor;

    Color INpcMatch.RedColor => redColor;

    /// <summary>The camera this peer looks through: the match's active camera (the soldier's own while deployed).</summary>
    bool INpcMatch.TryGetActiveCamera(out NpcCameraView view)
    {
        Camera? camera = activeCamera;
        if (!camera.IsAlive())
        {
            view = default;
            return false;
        }
        var t = camera.Transform;
        view = new NpcCameraView(t.Position, t.Forward, camera.FieldOfView, t.EulerAngles.Y);
        return true;
    }

    /// <summary>The kill feed is written by the scoring side of the match, where it runs.</summary>
    void INpcMatch.CreateFeed(string _murderer, string _target, int _weaponId, string _team, bool _headshot) =>
        App.Need<IMatchScoring>("a bot's kill")?.CreateFeed(_murderer, _target, _weaponId, _team, _headshot);

    void INpcMatch.AddToMinimap(NpcControl bot) => App.Services.Get<INpcMinimap>()?.Add(bot);

    void INpcMatch.RemoveFromMinimap(NpcControl bot) => App.Services.Get<INpcMinimap>()?.Remove(bot);
}

using System.Numerics;
using Hedgerow.Engine.Core;
using Hedgerow.Engine.Rendering;
using Hedgerow.Game.Bots;
using Hedgerow.Game.Match;

namespace Hedgerow.Game.Tests.Bots;

public class NpcDetailLevelTests
{
    /// <summary>
    /// The gun holder hangs from the skeleton's hand, which freezes once the full model is hidden: the props' meshes
    /// must be drawn with the full model only, and come back with it, whichever prop is in hand.
    /// </summary>
    [Theory]
    [InlineData(10f, 0)]
    [InlineData(200f, 1)]
    [InlineData(900f, 2)]
    public void The_weapon_prop_is_drawn_with_the_full_model_only(float cameraDistance, int expectedLevel)
    {
        using var match = NpcManagerTests.StartArena(clients: 0, maxNpc: 0);
        var bot = BotArena.SpawnBot(match.Host.App, TestBot.Create(), TeamNames.Red, Vector3.Zero);
        match.Step(5);
        var app = match.Host.App;
        var gameMatch = BotArena.Match(app);
        gameMatch.Graphics = 1;
        bot.gameManager = gameMatch;
        MeshRenderer[] props;
        using (app.Enter())
            props = bot.weaponProps.Select(p => p!.GameObject.AddComponent<MeshRenderer>()).ToArray();

        // The reference point is 25 m ahead of a wide camera: look away from the bot so the distance is the camera's plus 25.
        void LookFrom(float distance) =>
            gameMatch.Camera = new NpcCameraView(new Vector3(0, 0, -(distance - 25f)), new Vector3(0, 0, -1), 60f, 0f);

        LookFrom(cameraDistance);
        using (app.Enter()) bot.CheckLOD();
        for (int i = 0; i < 3; i++) Assert.Equal(i == expectedLevel, bot.lods[i].ActiveSelf);
        Assert.All(props, r => Assert.Equal(expectedLevel == 0, r.Enabled));

        LookFrom(10f);
        using (app.Enter()) bot.CheckLOD();
        Assert.True(bot.lods[0].ActiveSelf);
        Assert.All(props, r => Assert.True(r.Enabled));
        // Shots still leave from the prop in hand at any distance: it stays active.
        Assert.Contains(bot.weaponProps, p => p!.GameObject.ActiveInHierarchy);
    }
}

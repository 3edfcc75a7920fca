using Hedgerow.Engine.Audio;
using Hedgerow.Engine.Core;
using Hedgerow.Engine.Physics;
using Hedgerow.Engine.Rendering;
using Hedgerow.Game.Content;
using Hedgerow.Game.Content.Scenes;
using Hedgerow.Game.Tests.Faults;

namespace Hedgerow.Game.Tests.Frontend;

/// <summary>
/// The dedicated server, launched as an operator starts it, builds what its simulation reads and nothing a player
/// would see or hear, while a real client that joins it gets the whole game and plays on the same map.
/// </summary>
[Collection(FaultTestCollection.Name)]
public class LeanServerTests
{
    [Fact]
    public void The_dedicated_server_builds_colliders_and_templates_but_no_drawing_sounds_or_minimap_while_its_client_gets_everything()
    {
        using var soak = new SoakServer(clients: 1, bots: 4, timeScale: 1f, timeLimitMinutes: 5);
        var client = soak.Clients[0];
        for (int i = 0; i < 3000 && client.LocalSoldier is not { ready: true }; i++) soak.Step();
        Assert.True(client.LocalSoldier?.ready, "the client deployed on the dedicated server");

        var server = soak.Server;
        var content = GameAssembly.ContentOf(server);
        Assert.Equal(ContentProfile.Simulation, content.Profile);
        Assert.Equal(ContentProfile.Full, GameAssembly.ContentOf(client.App).Profile);

        using (server.Enter())
        {
            var world = server.FindObjectsOfType<Transform>(includeInactive: true).Single(t => t.Parent == null && t.GameObject.Name == "World").GameObject;
            // The vehicle keeps its few meshes (its tracks scroll their own materials); the map draws nothing.
            var tank = world.Transform.Find("Tank")!;
            Assert.DoesNotContain(world.GetComponentsInChildren<Renderer>(includeInactive: true), r => !r.Transform.IsChildOf(tank));
            Assert.Empty(world.GetComponentsInChildren<LodGroup>(includeInactive: true));
            // The ground, the buildings and everything else solid are there to stand on and shoot at.
            Assert.NotEmpty(world.GetComponentsInChildren<MeshCollider>(includeInactive: true));
            Assert.NotEmpty(world.GetComponentsInChildren<BoxCollider>(includeInactive: true));
            Assert.All(server.FindObjectsOfType<AudioSource>(includeInactive: true), a => Assert.True(a.Clip == null || a.Clip.FrameCount == 0, a.GameObject.Name));
        }
        Assert.All(content.Map.Chunks, c => Assert.Empty(c.Levels));
        Assert.Equal(1, content.Map.Minimap.Texture.Width);
        Assert.Empty(content.Map.GroundCoverSource.Vertices);
        Assert.Empty(content.Map.FarLand);

        using (client.App.Enter())
        {
            var world = client.App.FindObjectsOfType<Transform>(includeInactive: true).Single(t => t.Parent == null && t.GameObject.Name == "World").GameObject;
            Assert.NotEmpty(world.GetComponentsInChildren<Renderer>(includeInactive: true));
        }
        Assert.True(GameAssembly.ContentOf(client.App).Sounds.MusicBackground.FrameCount > 0);
        Assert.Empty(soak.ServerErrors);
    }
}

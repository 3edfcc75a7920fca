/*
 * Sets a client's character preference before it connects and checks what the host makes of it: a
 * refusal in the log with no new player or bot, or, for index 0, a soldier on both peers.
 */
using Hedgerow.Game.Bots;
using Hedgerow.Game.Networking;

namespace Hedgerow.Game.Tests.Assembly;

/// <summary>The template a joining client's "Character" preference asks the assembled game's host for.</summary>
public sealed class PlayerTemplateSceneTests : IDisposable
{
    private readonly GamePeers _peers = GamePeers.StartHost();

    public void Dispose() => _peers.Dispose();

    [Theory]
    [InlineData(1, "is not a soldier")]  // the bot, second in the spawnable list
    [InlineData(2, "No player template 2")]
    [InlineData(-1, "No player template -1")]
    public void A_request_for_anything_but_a_soldier_creates_nothing(int character, string refusal)
    {
        var host = _peers.Host;
        var client = _peers.Connect(app => app.Preferences.SetInt(CustomNetworkManager.CharacterKey, character));
        _peers.StepUntil(() => host.Log.Any(l => l.Text.Contains(refusal)), 600, "the refusal");
        // Checks for absence could pass too early, so a further 60 frames give anything created
        // after the refusal time to appear.
        _peers.Step(60);
        Assert.Null(client.LocalSoldier);
        // The one player left is the host's own.
        Assert.Single(host.Players);
        Assert.Empty(NpcManager.For(host.App));
        Assert.Empty(NpcManager.For(client.App));
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void Asking_for_the_soldier_by_its_index_joins_as_ever()
    {
        var client = _peers.Connect(app => app.Preferences.SetInt(CustomNetworkManager.CharacterKey, 0));
        // The soldier must exist on the host as well before its players are counted.
        _peers.StepUntil(() => client.LocalSoldier != null && _peers.Host.Copy(client.LocalSoldier) != null, 900, "the client's soldier");
        Assert.Equal(2, _peers.Host.Players.Count);
    }
}

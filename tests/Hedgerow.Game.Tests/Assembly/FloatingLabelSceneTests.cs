using System.Numerics;
using Hedgerow.Engine.Core;
using Hedgerow.Engine.Mathematics;
using Hedgerow.Engine.Rendering;
using Hedgerow.Engine.UI;
using Hedgerow.Game.Bots;
using Hedgerow.Game.Match;
using Hedgerow.Game.Player;

namespace Hedgerow.Game.Tests.Assembly;

/// <summary>
/// The labels over soldiers and bots in the real match, read from what the host's screen records: where they stand
/// on screen, their colour and opacity, and the team-mate's name shown only up close.
/// </summary>
public sealed class FloatingLabelSceneTests : IDisposable
{
    private const int Width = 1280, Height = 720;

    private readonly GamePeers _peers = GamePeers.StartHost(screens: true);
    private readonly UiSystem _ui;

    public FloatingLabelSceneTests()
    {
        _ui = UiSystem.Install(Host.App);
        Host.Input.SetScreenSize(Width, Height);
    }

    private GamePeers.Peer Host => _peers.Host;

    public void Dispose() => _peers.Dispose();

    private void StepSeconds(float seconds) => _peers.Step((int)MathF.Ceiling(seconds * 60f));

    /// <summary>
    /// The window box (y down) of what the screen draws in this colour and opacity within 100 pixels of a point
    /// (the minimap draws its dots in the team colours too); null when nothing is.
    /// </summary>
    private Rect? Drawn(Color color, Vector2 near)
    {
        Vector2 min = new(float.MaxValue), max = new(float.MinValue);
        bool any = false;
        foreach (var v in _ui.CanvasDrawList.Vertices)
        {
            if (MathF.Abs(v.Color.R - color.R) > 0.01f || MathF.Abs(v.Color.G - color.G) > 0.01f ||
                MathF.Abs(v.Color.B - color.B) > 0.01f || MathF.Abs(v.Color.A - color.A) > 0.01f) continue;
            if (Vector2.Distance(v.Position, near) > 100f) continue;
            min = Vector2.Min(min, v.Position);
            max = Vector2.Max(max, v.Position);
            any = true;
        }
        return any ? new Rect(min.X, min.Y, max.X - min.X, max.Y - min.Y) : null;
    }

    /// <summary>Where the label's place shows in the window (y down), through the camera the user looks through.</summary>
    private static Vector2 OnScreen(Camera camera, Transform label)
    {
        Vector3 v = camera.WorldToViewportPoint(label.Position);
        return new Vector2(v.X * Width, (1f - v.Y) * Height);
    }

    private static float PixelsPerMetre(Camera camera, Transform label) =>
        0.5f * Height / MathF.Tan(camera.FieldOfView * MathF.PI / 360f) / camera.WorldToViewportPoint(label.Position).Z;

    private static Color Faded(Color c) => c with { A = 0.8f };

    private string ShownText()
    {
        var text = new System.Text.StringBuilder();
        foreach (var g in _ui.CanvasDrawList.Glyphs)
            if (MathF.Abs(g.Color.A - 0.8f) < 0.01f) text.Append(char.ConvertFromUtf32(g.Codepoint));
        return text.ToString();
    }

    [Fact]
    public void An_enemy_bot_ahead_carries_its_red_label_over_its_head_at_the_label_opacity()
    {
        Host.App.Preferences.SetInt(PracticeBot.PreferenceKey, 15);
        _peers.Deploy(Host);
        StepSeconds(1.1f);
        NpcControl bot = NpcManager.For(Host.App).Values.Single(b => b.IsAlive());
        Camera camera = Host.LocalSoldier!.localCam!;
        Transform label = bot.playerLabel!.Transform;

        Vector2 expected = OnScreen(camera, label);
        Rect box = Drawn(Faded(MatchRules.OtherTeamColor), expected) ?? throw new Xunit.Sdk.XunitException("no red label drawn");
        Assert.True(Vector2.Distance(expected, box.Center) < 4f, $"label drawn at {box.Center}, its place is {expected}");
        // The pointer is 32 canvas units wide, a centimetre each within 200 m.
        Assert.Equal(0.32f * PixelsPerMetre(camera, label), box.Width, 1.5f);
    }

    [Fact]
    public void A_team_mate_shows_a_blue_label_with_the_name_within_10_m_and_without_it_beyond()
    {
        var client = _peers.Join();
        PlayerControl host = Host.LocalSoldier!;
        client.Controller!.SwitchTeam(host.team);
        PlayerControl mate = client.LocalSoldier!;
        _peers.StepUntil(() => Host.Copy(mate)!.team == host.team, 300, "the client in the host's team");
        _peers.Deploy(Host);
        _peers.Deploy(client);
        Camera camera = host.localCam!;

        foreach ((float metres, bool named) in new[] { (6f, true), (25f, false) })
        {
            Vector3 ahead = Vector3.Normalize(new Vector3(camera.Transform.Forward.X, 0f, camera.Transform.Forward.Z));
            mate.Transform.Position = host.Transform.Position + ahead * metres;
            mate.myRigid!.Velocity = Vector3.Zero;
            StepSeconds(1.1f);
            PlayerControl copy = Host.Copy(mate)!;

            Vector2 expected = OnScreen(camera, copy.playerLabel!.Transform);
            Rect box = Drawn(Faded(MatchRules.OwnTeamColor), expected) ?? throw new Xunit.Sdk.XunitException($"no blue label at {metres} m");
            Assert.True(Vector2.Distance(expected, box.Center) < 6f, $"{metres} m: label drawn at {box.Center}, its place is {expected}");
            if (named) Assert.Contains(copy._playerID, ShownText());
            else Assert.DoesNotContain(copy._playerID, ShownText());
        }
    }
}

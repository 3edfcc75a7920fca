/*
 * Checks what a player reads on the screen of a hosted match: ammo line, crosshair, chat field,
 * movable controls, respawn overview, kill and score feeds, and minimap edge. The tests share one
 * pattern: a host is started with its screens built, the match is advanced by explicit steps, and
 * the HUD objects are then read directly. Nothing changes between steps unless a test sets it, so
 * input has to be set before the step that should see it. Tests about a soldier in play call
 * Deploy first; the others read the state before deployment.
 */
using System.Numerics;
using Hedgerow.Engine.Core;
using Hedgerow.Engine.Input;
using Hedgerow.Engine.UI;
using Hedgerow.Game.Combat;
using Hedgerow.Game.Frontend;
using Hedgerow.Game.Match;
using Hedgerow.Game.Player;

namespace Hedgerow.Game.Tests.Assembly;

/// <summary>The deployed screen of the real game on a host that builds its HUD: what the player reads on it.</summary>
public sealed class MatchHudAssemblyTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so every test starts its own host
    /// with its HUD, and Dispose ends it. No kill line, key state or deployment carries over from
    /// one test to the next.
    /// </summary>
    private readonly GamePeers _peers = GamePeers.StartHost(screens: true);
    private GamePeers.Peer Host => _peers.Host;

    public void Dispose() => _peers.Dispose();

    [Fact]
    public void After_a_shot_the_owners_hud_shows_the_weapon_magazine_and_reserve_on_one_line()
    {
        _peers.Deploy(Host);
        _peers.Step(30);
        PlayerControl soldier = Host.LocalSoldier!;
        var weapon = Assert.IsType<Weapon>(soldier.playerWeapon);
        Text ammo = soldier.ammoStats!;
        Assert.Same(ammo, Host.App.Find(HudElementNames.Ammo)!.GetComponent<Text>());
        int before = weapon.ammo;
        // Taps the trigger until the magazine count changes, for at most 240 taps of two steps
        // each. Stopping at the first change is what lets the next assertion ask for exactly one
        // cartridge less.
        for (int i = 0; i < 240 && weapon.ammo == before; i++)
        {
            Host.Input.SetVirtualButton("Q", true);
            _peers.Step();
            Host.Input.SetVirtualButton("Q", false);
            _peers.Step();
        }
        Assert.Equal(before - 1, weapon.ammo);
        _peers.Step();
        // With a model named X, 29 rounds loaded and 90 in reserve, the expected content is "X
        // <size=26>29</size>/90". The tags belong to the string but not to what is drawn.
        Assert.Equal(weapon.model + "  <size=26>" + weapon.ammo + "</size>/" + weapon.mag, ammo.Content);
        // All of it is laid out, on one line: none of it wraps out of the box and gets cut off.
        Assert.Equal(1, ammo.Layout.LineCount);
        // The laid-out glyphs hold neither the size tags nor the two spaces after the model, so
        // the expected text is joined without them. A glyph cut off by the box would be missing
        // here, though Content would still match.
        Assert.Equal((weapon.model + weapon.ammo + "/" + weapon.mag), ammo.Layout.GlyphText());
        Assert.Empty(Host.Errors);
    }

    [Fact]
    public void The_deployed_crosshair_is_shown_in_front_of_the_camera_at_a_readable_size_from_its_side()
    {
        _peers.Deploy(Host);
        _peers.Step(30);
        PlayerControl soldier = Host.LocalSoldier!;
        var crosshair = soldier.crosshair!;
        Assert.True(crosshair.Enabled && crosshair.GameObject.ActiveInHierarchy);
        var camera = Host.Controller!.activeCamera!;
        Vector3 toQuad = crosshair.Transform.Position - camera.Transform.Position;
        // The dot product with the camera's forward vector is the quad's depth along the view
        // axis. A quad behind the camera gives a negative value and fails too.
        Assert.True(Vector3.Dot(toQuad, camera.Transform.Forward) > camera.NearClipPlane, "beyond the near plane");
        // Drawn whichever way the quad's triangles wind once turned toward the camera.
        Assert.True(crosshair.SharedMaterial!.DoubleSided);
        float worldWidth = crosshair.WorldBounds.Size.X;
        // The visible height at distance d is 2·d·tan(half the field of view); multiplying degrees
        // by π/360 halves the angle and converts it to radians in one go. At 60 degrees and
        // distance 1 that is about 1.155, so a quad 0.1 wide covers about 62 of the 720 pixel
        // rows.
        float screenHeight = 2f * toQuad.Length() * MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
        float pixels = worldWidth / screenHeight * 720f;
        Assert.InRange(pixels, 40f, 120f);
    }

    [Fact]
    public void Enter_deploys_before_the_soldier_is_in_play_and_opens_the_chat_only_once_deployed()
    {
        PlayerControl soldier = Host.LocalSoldier!;
        // Both conditions matter: the respawn wait must be over, and the chat field must exist
        // before it can be read. The soldier is still undeployed here, so the first Return must
        // leave the chat unfocused.
        _peers.StepUntil(() => soldier.respawnTimer <= 0f && soldier.chatInput != null, 600, "the death wait");
        InputField chat = soldier.chatInput!;
        Press(KeyCode.Return);
        Assert.False(chat.IsFocused);
        _peers.Deploy(Host);
        _peers.Step(10);
        var field = chat.GameObject.GetComponent<CanvasGroup>()!;
        Assert.Equal(HudKeys.IdleChatAlpha, field.Alpha);
        Assert.False(field.BlocksRaycasts); // an unseen field catches no click meant for the view
        Press(KeyCode.Return);
        Assert.True(chat.IsFocused);
        Assert.Equal(1f, field.Alpha);
        Assert.True(field.BlocksRaycasts);
    }

    [Fact]
    public void The_hud_and_the_layout_editor_place_every_movable_control_alike()
    {
        GameManager gm = Host.Controller!;
        foreach (Transform control in gm.allHUDButtons)
        {
            // The place is looked up by the GameObject's name, so renaming a control changes which
            // entry it is compared with.
            HudControlPlace place = HudControlPlaces.Of(control.GameObject.Name);
            var rect = control.GameObject.GetComponent<RectTransform>()!;
            Assert.Equal(place.Anchor, rect.AnchorMin);
            Assert.Equal(place.Position, rect.AnchoredPosition);
            Assert.Equal(place.Size, rect.SizeDelta);
        }
    }

    [Fact]
    public void The_waiting_overview_shows_every_start_point_and_flag_so_the_respawn_marker_is_in_sight()
    {
        GameManager gm = Host.Controller!;
        PlayerControl soldier = Host.LocalSoldier!;
        // A zero vector stands for "no point chosen yet", so the wait ends once a respawn point
        // has been suggested.
        _peers.StepUntil(() => soldier.choosenSpawnPos != Vector3.Zero, 600, "a suggested respawn point");
        _peers.Step(60);
        var points = StartPosition.All(Host.App).Select(s => s.Transform.Position).Concat(gm.flags.Select(f => f.Position)).ToList();
        Assert.NotEmpty(points);
        foreach (Vector3 point in points)
        {
            Vector3 screen = gm.WorldToScreenPoint(point);
            // Keeps each point at least 20 pixels inside a 1280 by 720 screen, so a marker drawn
            // on it isn't cut by the border.
            Assert.True(screen.X is > 20f and < 1260f && screen.Y is > 20f and < 700f, $"{point} shows at {screen}");
        }
        Vector2 marker = gm.spawnPointIndicator!.AnchoredPosition;
        Vector3 chosen = gm.WorldToScreenPoint(soldier.choosenSpawnPos);
        // The marker's anchored position is compared directly with screen pixels, which holds only
        // while one canvas unit equals one pixel and the marker is anchored at the screen's origin
        // corner.
        Assert.True(Vector2.Distance(marker, new Vector2(chosen.X, chosen.Y)) < 2f, $"the marker at {marker}, its point at {chosen}");
        Assert.True(gm.spawnPointIndicatorCanvas!.Alpha > 0.8f);
    }

    [Fact]
    public void A_kill_line_shows_on_top_with_its_icons_for_5_s_and_steps_aside_while_the_scoreboard_is_open()
    {
        GameManager gm = Host.Controller!;
        var library = GameLibrary.InstanceOf(Host.App)!;
        Transform lines = KillFeed.Of(Host.App)!.killFeedParent!;
        gm.CreateFeed("Ann", "BOT", 1, "your team", false);
        // The later call must end up as child 0, above the earlier one. It also covers the other
        // choices: 69 selects the explosion icon where 1 indexes weaponVector, "their team"
        // colours the killer as enemy and the target as friend, and true shows the headshot icon.
        // The tags in the name must appear literally.
        gm.CreateFeed("<b>Bob</b>", "Ann", 69, "their team", true);
        _peers.Step();
        Assert.Equal(2, lines.ChildCount);
        KillFeedObject top = lines.GetChild(0).GameObject.GetComponent<KillFeedObject>()!;
        Assert.Equal("<b>Bob</b>", top._murderer!.Content);
        Assert.False(top._murderer.SupportRichText);
        Assert.Equal(KillFeed.Enemy, top._murderer.Color);
        Assert.Equal(KillFeed.Friend, top._target!.Color);
        Assert.Same(library.explosionVector, top._gunImg!.Texture);
        Assert.True(top._headshot!.GameObject.ActiveSelf);
        KillFeedObject second = lines.GetChild(1).GameObject.GetComponent<KillFeedObject>()!;
        Assert.Same(library.weaponVector[1], second._gunImg!.Texture);
        Assert.False(second._headshot!.GameObject.ActiveSelf);

        var feed = lines.Parent!.GameObject.GetComponent<CanvasGroup>()!;
        Assert.Equal(1f, feed.Alpha);
        Press(KeyCode.P);
        Assert.Equal(0f, feed.Alpha);
        Press(KeyCode.P);
        Assert.Equal(1f, feed.Alpha);

        // At 60 steps a second this is 5 s, on top of the five steps the lines have already lived.
        _peers.Step(5 * 60);
        Assert.Equal(0, lines.ChildCount);
    }

    [Fact]
    public void The_score_feed_drawn_over_the_hud_steps_aside_while_the_scoreboard_is_open()
    {
        _peers.Deploy(Host);
        GameManager gm = Host.Controller!;
        gm.AddScoreFeedHistory("BOT", ScoreEvents.KillId, ScoreEvents.KillBotPoints);
        _peers.Step(20);
        CanvasGroup feed = gm.scoreFeed!;
        // Half alpha is enough to count as shown, so the check doesn't depend on how far a fade
        // has got.
        Assert.True(feed.Alpha > 0.5f);
        Press(KeyCode.P);
        Assert.Equal(0f, feed.Alpha);
        Press(KeyCode.P);
        Assert.True(feed.Alpha > 0.5f);
    }

    [Fact]
    public void A_minimap_marker_held_at_the_edge_stays_whole_inside_the_frame()
    {
        var frame = Host.App.Find(HudControlNames.Minimap)!.GetComponent<RectTransform>()!;
        var map = frame.GameObject.GetComponent<Minimap>()!;
        float scale = map.rectMap!.Transform.LocalScale.X;
        // Multiplying by the map's local scale turns the edge radius into the frame's units. For a
        // frame 200 wide, the result must lie between 88 and 96, leaving 4 to 12 units for the
        // marker's own half.
        float edge = MinimapRules.EdgeRadius * scale;
        Assert.InRange(edge, frame.SizeDelta.X * 0.5f - 12f, frame.SizeDelta.X * 0.5f - 4f);
    }

    /// <summary>
    /// Holds the key for one step and releases it for another, so the next call counts as a new
    /// press. Each call therefore advances the match by two steps.
    /// </summary>
    private void Press(KeyCode key)
    {
        Host.Input.SetKey(key, true);
        _peers.Step();
        Host.Input.SetKey(key, false);
        _peers.Step();
    }
}

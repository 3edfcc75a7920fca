using System.Numerics;
using Hedgerow.Engine.Core;
using Hedgerow.Engine.Mathematics;
using Hedgerow.Engine.Physics;
using Hedgerow.Game.Bots;
using Hedgerow.Game.Match;
using Hedgerow.Game.Tests.Support;

namespace Hedgerow.Game.Tests.Bots;

public class NpcWallSlideTests
{
    private const float Speed = 3f;

    /// <summary>The near face of the wall across the bot's way, along X.</summary>
    private const float WallFace = 2f;

    /// <summary>How far a resting body may sink into what it presses on: the solver's allowance, far short of passing through.</summary>
    private const float ContactSlop = 0.03f;

    /// <summary>
    /// An arena with a wall (3 m high unless told) across the way 2 m ahead (its face at z = 2), optionally a second
    /// wall closing it off at x = 1.5 to make an inside corner, and one bot at the origin walking the given wish and
    /// nothing else.
    /// </summary>
    private static (LoopbackMatch Match, NpcControl Bot) WallArena(bool corner = false, bool sideWall = false, float height = 3f,
        bool block = false, float bottom = 0f)
    {
        var match = NpcManagerTests.StartArena(clients: 0, maxNpc: 0, (app, _) =>
        {
            if (block)
            {
                // Instead of the cross wall, a block whose south-west edge stands just off the bot's diagonal.
                var b = app.CreateObject("Block");
                b.Transform.Position = new Vector3(BlockCorner.X + 3f, 1.5f, BlockCorner.Y + 3f);
                b.AddComponent<BoxCollider>().Size = new Vector3(6f, 3f, 6f);
                return;
            }
            var wall = app.CreateObject("Wall");
            wall.Transform.Position = new Vector3(0f, (bottom + height) / 2f, WallFace + 0.25f);
            wall.AddComponent<BoxCollider>().Size = new Vector3(40f, height - bottom, 0.5f);
            if (corner)
            {
                var end = app.CreateObject("EndWall");
                end.Transform.Position = new Vector3(1.75f, 1.5f, 0f);
                end.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 3f, 8f);
            }
            if (sideWall)
            {
                // Alongside the way, just clear of the body: walking along it must not slow the bot.
                var side = app.CreateObject("SideWall");
                side.Transform.Position = new Vector3(-0.65f, 1.5f, -10f);
                side.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 3f, 24f);
            }
        });
        var bot = BotArena.SpawnBot(match.Host.App, TestBot.Create(), TeamNames.Red, Vector3.Zero);
        match.Step(5);
        using (match.Host.App.Enter()) bot.CancelInvoke(nameof(NpcControl.FindEnemies));
        return (match, bot);
    }

    private static void Walk(LoopbackMatch match, NpcControl bot, Vector3 wish, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            bot.targetToMove = wish;
            match.Step();
        }
    }

    private static Vector3 Heading(float degreesFromWallNormal) =>
        Speed * new Vector3(MathF.Sin(degreesFromWallNormal * MathF.PI / 180f), 0f, MathF.Cos(degreesFromWallNormal * MathF.PI / 180f));

    /// <summary>
    /// A bot heading into the wall at an angle reaches it within a second, then keeps going along it at the speed
    /// of the wish's part along the wall, staying on its own side. A ledge too high to step on but under the waist
    /// (a house's plinth on the low side of a slope) is a wall like any other, and so is a slab standing clear of
    /// the ground at chest height that the legs pass under (a cart's bed, a vehicle's hull).
    /// </summary>
    [Theory]
    [InlineData(30f, 3f)]
    [InlineData(45f, 3f)]
    [InlineData(60f, 3f)]
    [InlineData(-45f, 3f)]
    [InlineData(45f, 0.45f)]
    [InlineData(-60f, 0.3f)]
    [InlineData(45f, 1.6f, 0.6f)]
    public void A_bot_heading_into_a_wall_at_an_angle_slides_along_it(float angle, float height, float bottom = 0f)
    {
        var (match, bot) = WallArena(height: height, bottom: bottom);
        using var _ = match;
        Vector3 wish = Heading(angle);
        Walk(match, bot, wish, 60);
        float alongAtWall = bot.Transform.Position.X;
        Walk(match, bot, wish, 120);

        var at = bot.Transform.Position;
        float expected = 2f * wish.X;
        Assert.True(MathF.Abs(at.X - alongAtWall) > 0.8f * MathF.Abs(expected),
            $"the bot made {at.X - alongAtWall:F2} m along the wall in 2 s, its wish {expected:F2} m");
        Assert.Equal(MathF.Sign(wish.X), MathF.Sign(at.X - alongAtWall));
        Assert.InRange(at.Z, WallFace - 0.35f - 0.2f, WallFace - 0.35f + ContactSlop);
        Assert.InRange(at.Y, -0.05f, 0.05f);
    }

    /// <summary>
    /// Straight at the wall, or into an inside corner, the bot stops at the face: it neither passes through nor
    /// shakes against it.
    /// </summary>
    [Theory]
    [InlineData(0f, false)]
    [InlineData(45f, true)]
    [InlineData(20f, true)]
    public void A_bot_walking_into_a_wall_or_a_corner_stops_still_at_it(float angle, bool corner)
    {
        var (match, bot) = WallArena(corner);
        using var _ = match;
        Vector3 wish = Heading(angle);
        Walk(match, bot, wish, 90);
        var settled = bot.Transform.Position;
        float wander = 0f;
        for (int i = 0; i < 60; i++)
        {
            Walk(match, bot, wish, 1);
            wander = MathF.Max(wander, Vector3.Distance(bot.Transform.Position, settled));
        }

        var at = bot.Transform.Position;
        Assert.InRange(at.Z, WallFace - 0.35f - 0.2f, WallFace - 0.35f + ContactSlop);
        if (corner) Assert.InRange(at.X, 1.5f - 0.35f - 0.2f, 1.5f - 0.35f + ContactSlop);
        Assert.True(wander < 0.01f, $"the bot moved {wander:F3} m while held at the wall");
        Assert.True(bot.myRigid!.Velocity.WithY(0f).Length() < 0.05f, $"the bot still moves at {bot.myRigid.Velocity}");
    }

    /// <summary>
    /// On open ground, and along a wall that does not cross its way, the bot covers its wish in full: the probe
    /// takes nothing from a wish that is not into a wall.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_bot_not_heading_into_a_wall_moves_at_its_wish(bool sideWall)
    {
        var (match, bot) = WallArena(sideWall: sideWall);
        using var _ = match;
        var start = bot.Transform.Position;
        // Away from the cross wall, along the side wall if there is one.
        Walk(match, bot, new Vector3(0f, 0f, -Speed), 120);

        float covered = start.Z - bot.Transform.Position.Z;
        Assert.InRange(covered, 0.9f * 2f * Speed, 1.05f * 2f * Speed);
        Assert.InRange(bot.Transform.Position.X, -0.02f, 0.02f);
    }

    /// <summary>The south-west edge of the block in the block arena, as (x, z).</summary>
    private static readonly Vector2 BlockCorner = new(1f, 1.1f);

    /// <summary>
    /// Walking diagonally into the edge of a block, the bot presses against the near face and sees the far face
    /// beside it; that is no corner, and it goes on along the near face and round the block.
    /// </summary>
    [Fact]
    public void A_bot_walking_diagonally_into_an_edge_goes_round_it()
    {
        var (match, bot) = WallArena(block: true);
        using var _ = match;
        Walk(match, bot, Heading(45f), 180);

        var at = bot.Transform.Position;
        Assert.True(at.X > BlockCorner.X + 1f, $"the bot stayed at {at}, by the block's edge");
        Assert.True(at.Z < BlockCorner.Y, $"the bot is at {at}, inside the block");
    }

    /// <summary>Against an edge off to one side, the wish keeps going forward and turns away from that side.</summary>
    [Theory]
    [InlineData(0f, 1f, 1f, 0f)]   // heading north, the edge to the east
    [InlineData(0f, 1f, -1f, 0f)]  // ... to the west
    [InlineData(1f, 0f, 0f, -1f)]  // heading east, the edge to the south
    public void Sliding_off_an_edge_turns_the_wish_away_from_it(float ax, float az, float ex, float ez)
    {
        var ahead = new Vector3(ax, 0f, az);
        var towardEdge = new Vector3(ex, 0f, ez);
        var slid = NpcRules.SlideAlong(3f * ahead, NpcRules.EdgeNormal(ahead, towardEdge));
        Assert.True(Vector3.Dot(slid, ahead) > 1.5f, $"{slid} lost its way forward");
        Assert.True(Vector3.Dot(slid, towardEdge) < -0.5f, $"{slid} does not turn away from the edge");
        Assert.Equal(0f, slid.Y, 3);
    }

    [Theory]
    [InlineData(0f, 0f, 0f, -1f, 0.3f, -0.1f, true)]   // the end wall of a room, in front of the first
    [InlineData(0f, 0f, 0f, -1f, 0.3f, -0.03f, true)]  // met by the ray that runs closest along the first
    [InlineData(0f, 0f, 0f, -1f, -0.1f, 0f, false)]    // level with the first face: the far face of the same edge
    [InlineData(0f, 0f, 0f, -1f, -0.1f, 0.015f, false)] // behind it
    [InlineData(0f, 0f, 1f, 0f, -0.2f, 0.3f, false)]
    public void Only_a_wall_on_the_bodys_side_of_the_first_closes_a_corner(float px, float pz, float nx, float nz, float qx, float qz,
        bool corner) =>
        Assert.Equal(corner, NpcRules.IsInsideCorner(new Vector3(px, 0.2f, pz), new Vector3(nx, 0f, nz), new Vector3(qx, 0.2f, qz)));

    [Theory]
    [InlineData(2f, 0f, 2f, 0f, 0f, -1f, 2f, 0f, 0f)]       // 45° into a wall: the part along it stays
    [InlineData(0f, 0f, 3f, 0f, 0f, -1f, 0f, 0f, 0f)]       // straight in: nothing left
    [InlineData(2f, 0f, -2f, 0f, 0f, -1f, 2f, 0f, -2f)]     // away from the wall: unchanged
    [InlineData(2f, 0f, 2f, 0f, 0.9f, -0.44f, 2f, 0f, 2f)]  // a slope, not a wall
    [InlineData(2f, 5f, 2f, 0f, 0.3f, -0.95f, 2f, 5f, 0f)]  // a steep face is a wall; the vertical part stays
    [InlineData(1f, 0f, 3f, 0f, -0.4f, -0.9f, 1f, 0f, 0f)]  // an overhang too
    [InlineData(3f, 0f, 1f, -1f, 0f, 0f, 0f, 0f, 1f)]
    public void The_slide_drops_only_the_part_into_a_wall(float wx, float wy, float wz, float nx, float ny, float nz,
        float ex, float ey, float ez)
    {
        var slid = NpcRules.SlideAlong(new Vector3(wx, wy, wz), Vector3.Normalize(new Vector3(nx, ny, nz)));
        Assert.Equal(ex, slid.X, 3);
        Assert.Equal(ey, slid.Y, 3);
        Assert.Equal(ez, slid.Z, 3);
    }

    [Fact]
    public void Neither_a_floor_nor_a_ceiling_is_a_wall()
    {
        Assert.False(NpcRules.IsWall(Vector3.UnitY));
        Assert.False(NpcRules.IsWall(-Vector3.UnitY));
        Assert.True(NpcRules.IsWall(Vector3.UnitX));
    }
}

/*
 * Builds a one-line description of a bot's state and surroundings as text for a failed or stalled
 * match. Describe first writes what the bot itself holds (stance, wish, velocity, neighbours,
 * target), then casts rays down, up and around it. Heading and the ray loop share the Compass
 * table, so a direction has the same name in both halves of the line. The physics trigger setting
 * is changed for the rays and put back afterwards.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Hedgerow.Engine.Core;
using Hedgerow.Engine.Mathematics;
using Hedgerow.Engine.Physics;
using Hedgerow.Game.Bots;

namespace Hedgerow.Game.Tests.Bots;

/// <summary>
/// A look round a bot that has stayed put too long, for the match report: what it wants, where its enemy is, and
/// what its body meets in eight directions at knee, waist and head height, overhead and underfoot.
/// </summary>
public static class StallProbe
{
    /// <summary>
    /// Length in metres of the eight level rays; the rays up and down use 3 m of their own.
    /// </summary>
    private const float Reach = 2.5f;
    /// <summary>
    /// The complement of the four layers' bits: rays pass through soldiers, bots and bullets and
    /// meet what stands on the other layers.
    /// </summary>
    private static readonly int WorldMask = ~((1 << Layers.Player) | (1 << Layers.RemotePlayer) | (1 << Layers.NPC) | (1 << Layers.Bullet));
    /// <summary>
    /// Clockwise from north in steps of 45°. Both the ray loop and Heading index by angle / 45, so
    /// the order must not change.
    /// </summary>
    private static readonly string[] Compass = { "N", "NE", "E", "SE", "S", "SW", "W", "NW" };

    /// <summary>
    /// The crowd count looks the bots up through Application.Current, so the bot's own application
    /// must be the current one during the call.
    /// </summary>
    public static string Describe(NpcControl bot)
    {
        var c = CultureInfo.InvariantCulture;
        var text = new StringBuilder();
        Vector3 at = bot.Transform.Position;
        text.Append(c, $"stance {bot.crouch}, running {bot.running}, stuckTimer {bot.stuckTimer:0.0}; ");
        text.Append(c, $"wish {Heading(bot.targetToMove)} {bot.targetToMove.WithY(0f).Length():0.0}, moving {Heading(bot.myRigidVel)} {bot.myRigidVel.WithY(0f).Length():0.00} (vy {bot.myRigidVel.Y:0.00}); ");
        int crowd = NpcManager.For(Application.Current).Values.Count(o => o != bot && o.health > 0 && Vector3.Distance(o.Transform.Position, at) < 1.5f);
        if (crowd > 0) text.Append(c, $"{crowd} bots within 1.5 m; ");
        if (bot._target.IsAlive())
        {
            var d = bot._target.Position - at;
            text.Append(c, $"target {Heading(d)} {d.WithY(0f).Length():0} m (dy {d.Y:0.0}); ");
        }
        else text.Append("no target; ");
        // The setting is static and outlives this call, so the old value is kept and the finally
        // block restores it even if a ray throws.
        bool triggers = Physics.QueriesHitTriggers;
        Physics.QueriesHitTriggers = false;
        try
        {
            // Starts 1 m above the bot's position so that the ray does not begin inside the floor.
            // The slope is the angle between the normal and straight up: a normal Y of 0.707 gives
            // 45°. The clamp keeps a Y slightly over 1 from turning Acos into NaN.
            if (Physics.Raycast(at + Vector3.UnitY, -Vector3.UnitY, out var ground, 3f, WorldMask))
                text.Append(c, $"ground {Name(ground.Collider)} slope {MathF.Acos(Math.Clamp(ground.Normal.Y, -1f, 1f)) * 180f / MathF.PI:0}°; ");
            // The ray starts 0.3 m up, so 0.3 is added back to give the height above the bot's
            // position.
            if (Physics.Raycast(at + new Vector3(0f, 0.3f, 0f), Vector3.UnitY, out var over, 3f, WorldMask))
                text.Append(c, $"overhead {Name(over.Collider)} at {over.Distance + 0.3f:0.0}; ");
            text.Append("rays");
            for (int i = 0; i < 8; i++)
            {
                float a = i * MathF.PI / 4f;
                var dir = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));
                var hits = new List<string>();
                foreach (float h in new[] { 0.15f, NpcRules.SlideProbeHeight, 0.5f, 1.5f })
                    if (Physics.Raycast(at + new Vector3(0f, h, 0f), dir, out var hit, Reach, WorldMask))
                        hits.Add(string.Create(c, $"{h:0.0#}:{Name(hit.Collider)}@{hit.Distance:0.0}/{hit.Normal.Y:0.0}"));
                // A direction without hits is left out, so a missing compass point means nothing
                // was met within Reach.
                if (hits.Count > 0) text.Append(' ').Append(Compass[i]).Append('[').AppendJoin(' ', hits).Append(']');
            }
        }
        finally
        {
            Physics.QueriesHitTriggers = triggers;
        }
        return text.ToString();
    }

    /// <summary>The compass point of a flat direction: +Z north, +X east.</summary>
    private static string Heading(Vector3 v)
    {
        if (v.WithY(0f).Length() < 1e-3f) return "-";
        float deg = MathF.Atan2(v.X, v.Z) * 180f / MathF.PI;
        // Shifts the angle into 0 to 360 before rounding: -90° becomes 270°, index 6, "W". The
        // last % 8 wraps 350°, which rounds to 8, back to "N".
        int i = (int)MathF.Round(((deg % 360f) + 360f) % 360f / 45f) % 8;
        return Compass[i];
    }

    private static string Name(Collider collider)
    {
        var t = collider.Transform;
        return t.Parent != null ? $"{t.Parent.GameObject.Name}/{t.GameObject.Name}" : t.GameObject.Name;
    }
}

using System.Numerics;
using Hedgerow.Game.Content;
using Hedgerow.Game.Content.Map;

namespace Hedgerow.Game.Tests.Content;

public class BuildingTests
{
    private static readonly GameContent Content = GameContent.Get();

    /// <summary>Does a box (axis-aligned in model space) overlap any collider? Ramps are tested by their rotated corners conservatively.</summary>
    private static bool Blocked(BuildingModel m, Vector3 center, Vector3 size)
    {
        foreach (var c in m.Colliders)
        {
            // Separating-axis test between an axis-aligned box and an oriented box, on the axes of both.
            var axesB = new[] { Vector3.Transform(Vector3.UnitX, c.Rotation), Vector3.Transform(Vector3.UnitY, c.Rotation), Vector3.Transform(Vector3.UnitZ, c.Rotation) };
            var axes = new List<Vector3> { Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ };
            axes.AddRange(axesB);
            bool separated = false;
            foreach (var axis in axes)
            {
                float ra = MathF.Abs(axis.X) * size.X / 2 + MathF.Abs(axis.Y) * size.Y / 2 + MathF.Abs(axis.Z) * size.Z / 2;
                float rb = 0;
                for (int k = 0; k < 3; k++) rb += MathF.Abs(Vector3.Dot(axis, axesB[k])) * (k == 0 ? c.Size.X : k == 1 ? c.Size.Y : c.Size.Z) / 2;
                if (MathF.Abs(Vector3.Dot(c.Center - center, axis)) > ra + rb - 1e-3f) { separated = true; break; }
            }
            if (!separated) return true;
        }
        return false;
    }

    [Fact]
    public void A_soldier_walks_through_the_front_of_every_house_and_barn()
    {
        foreach (var (lot, model) in Content.Map.Layout.Buildings.Zip(Content.Map.Buildings))
        {
            if (lot.Kind is not (BuildingKind.House or BuildingKind.FlatRoof or BuildingKind.Barn)) continue;
            const float doorX = 0f;
            // Two abreast: a 2.1 m wide, 1.85 m tall body passing through the wall line, standing on the floor, so a
            // bot that wanders at the doorway slightly off its middle still goes in.
            var body = new Vector3(2.1f, 1.85f, 1.2f);
            // Out the back the same way: a building with one way in and out is a pocket a bot does not leave.
            foreach (float end in new[] { 1f, -1f })
            {
                var center = new Vector3(doorX, 0.25f + 0.02f + body.Y / 2, end * (lot.Depth / 2 - 0.15f));
                Assert.False(Blocked(model, center, body), $"{lot.Kind} opening at {lot.Position}, end {end}");
                // And the wall beside the opening is solid.
                float beside = (lot.Kind == BuildingKind.Barn ? 4.2f : BuildingGenerator.HallOpening(lot.Width)) / 2 + 0.3f;
                Assert.True(Blocked(model, center + new Vector3(beside, 0, 0), new Vector3(0.4f, 1.2f, 0.2f)), $"{lot.Kind} wall beside the opening");
            }
        }
    }

    [Fact]
    public void A_house_hall_opens_to_the_right_and_without_a_stair_to_the_left_too()
    {
        foreach (var (lot, model) in Content.Map.Layout.Buildings.Zip(Content.Map.Buildings))
        {
            if (lot.Kind is not (BuildingKind.House or BuildingKind.FlatRoof)) continue;
            // A body a little narrower than the door, standing on the floor in the side wall's line.
            var body = new Vector3(1.2f, 1.85f, 2.4f);
            foreach (float side in new[] { 1f, -1f })
            {
                var center = new Vector3(side * (lot.Width / 2 - 0.15f), 0.25f + 0.02f + body.Y / 2, 0f);
                bool open = side > 0 || lot.Kind == BuildingKind.House;
                Assert.Equal(open, !Blocked(model, center, body));
            }
        }
    }

    [Fact]
    public void Upper_floors_and_flat_roofs_can_be_stood_on()
    {
        var flat = Content.Map.Layout.Buildings.Select((l, i) => (l, i)).First(p => p.l.Kind == BuildingKind.FlatRoof);
        var model = Content.Map.Buildings[flat.i];
        float roof = 0.25f + 2 * BuildingGenerator.StoreyHeight;
        // A thin probe just under the roof surface near the front-right corner meets the slab.
        Assert.True(Blocked(model, new Vector3(flat.l.Width / 2 - 1.5f, roof - 0.05f, flat.l.Depth / 2 - 1.5f), new Vector3(0.3f, 0.05f, 0.3f)));
        Assert.True(Blocked(model, new Vector3(flat.l.Width / 2 - 1.5f, 0.25f + BuildingGenerator.StoreyHeight - 0.05f, 0), new Vector3(0.3f, 0.05f, 0.3f)));
        // The parapet gives chest-high cover along the roof edge, with a gap in the middle to climb down from.
        Assert.True(Blocked(model, new Vector3(flat.l.Width / 2 - 1f, roof + 0.8f, flat.l.Depth / 2 - 0.15f), new Vector3(0.3f, 0.2f, 0.1f)));
        Assert.False(Blocked(model, new Vector3(0, roof + 0.8f, flat.l.Depth / 2 - 0.15f), new Vector3(2f, 0.2f, 0.1f)));
    }

    [Fact]
    public void Each_building_has_a_cheap_distant_level()
    {
        foreach (var m in Content.Map.Buildings)
        {
            Assert.Equal(2, m.Levels.Length);
            Assert.True(m.Levels[1].TriangleCount * 5 < m.Levels[0].TriangleCount, $"{m.Levels[0].Name}: {m.Levels[1].TriangleCount} vs {m.Levels[0].TriangleCount}");
            Assert.InRange(m.Levels[0].TriangleCount, 100, 3000);
        }
    }
}

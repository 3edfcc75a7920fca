/*
 * Checks which level of detail an LodGroup picks from distance and bias, and that the render list
 * holds the renderers of that level. MakeGroup puts a group and three cubes at one point on the
 * camera's axis. Each test then builds the scene's list before reading CurrentLevel or Draws.
 */
using System.Numerics;
using Hedgerow.Engine.Rendering;

namespace Hedgerow.Engine.Tests.Rendering;

public class LodGroupTests
{
    // A 2 m object seen with a 60° field of view: the view is 2·d·tan 30° ≈ 1.1547·d high at distance d,
    // so its relative height is 1.732 / d. Thresholds 0.5, 0.2, 0.05 switch at about 3.5, 8.7 and 34.6 m.
    [Theory]
    [InlineData(2f, 1f, 0)]
    [InlineData(5f, 1f, 1)]
    [InlineData(20f, 1f, 2)]
    [InlineData(40f, 1f, -1)]
    [InlineData(5f, 2f, 0)]
    [InlineData(40f, 2f, 2)]
    [InlineData(5f, 0.5f, 2)]
    [InlineData(20f, 0.5f, -1)]
    public void LevelFollowsScreenHeightTimesBias(float distance, float bias, int expected)
    {
        using var s = new RenderTestScene();
        var (group, levels) = MakeGroup(s, new Vector3(0, 0, distance));
        QualitySettings.Of(s.App).LodBias = bias;
        // At 5 m the relative height is about 0.346: bias 1 gives level 1, bias 2 makes it 0.69
        // and gives level 0, and bias 0.5 makes it 0.17 and gives level 2.
        Assert.Equal(expected, group.SelectLevel(s.Camera));

        s.Build();
        Assert.Equal(expected, group.CurrentLevel);
        // An expected level of -1 equals no index, so that case demands that none of the three is
        // drawn.
        for (int i = 0; i < levels.Length; i++) Assert.Equal(i == expected, s.Draws(levels[i]));
    }

    [Fact]
    public void ARendererSharedByTwoLevelsShowsInBoth()
    {
        using var s = new RenderTestScene();
        var (group, levels) = MakeGroup(s, new Vector3(0, 0, 5f));
        // Replaces the levels from MakeGroup. At 5 m level 1 is chosen, and levels[0] must not be
        // hidden for also belonging to the unselected level 0.
        group.SetLods(new[]
        {
            new LodLevel(0.5f, new Renderer[] { levels[0] }),
            new LodLevel(0.2f, new Renderer[] { levels[0], levels[1] }),
        });
        s.Build();
        Assert.Equal(1, group.CurrentLevel);
        Assert.True(s.Draws(levels[0]));
        Assert.True(s.Draws(levels[1]));
        // Taken out of the group, it is an ordinary renderer again.
        Assert.True(s.Draws(levels[2]));
    }

    private static (LodGroup, MeshRenderer[]) MakeGroup(RenderTestScene s, Vector3 at)
    {
        var root = s.App.CreateObject("Lod");
        root.Transform.Position = at;
        var group = root.AddComponent<LodGroup>();
        // The cubes are only 1 m wide, so the thresholds are worked out from this size and not
        // from the meshes.
        group.Size = 2f;
        var levels = new MeshRenderer[3];
        for (int i = 0; i < 3; i++)
        {
            levels[i] = s.AddCube("L" + i, at);
            levels[i].Transform.SetParent(root.Transform);
        }
        group.SetLods(new[]
        {
            new LodLevel(0.5f, new Renderer[] { levels[0] }),
            new LodLevel(0.2f, new Renderer[] { levels[1] }),
            new LodLevel(0.05f, new Renderer[] { levels[2] }),
        });
        return (group, levels);
    }
}

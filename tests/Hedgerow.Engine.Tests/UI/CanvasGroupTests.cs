/*
 * Checks how CanvasGroup settings pass down the UI tree and what they do to clicks and drawing.
 * One test resolves the combined state for an object beneath two nested groups. The other puts a
 * grouped panel over a plain button and changes the group step by step, clicking the same spot and
 * then reading vertex colours from the canvas draw list. Its steps share state: each setting stays
 * in force until it is changed, and the click counts add up.
 */
using System.Numerics;
using Hedgerow.Engine.Mathematics;
using Hedgerow.Engine.UI;

namespace Hedgerow.Engine.Tests.UI;

public class CanvasGroupTests
{
    [Theory]
    // parent alpha, interactable, blocks | child alpha, interactable, blocks, ignore parents | expected
    [InlineData(0.5f, true, true, 0.5f, true, true, false, 0.25f, true, true)]
    [InlineData(1f, false, true, 1f, true, true, false, 1f, false, true)]
    [InlineData(1f, true, false, 1f, true, true, false, 1f, true, false)]
    [InlineData(0f, false, false, 0.8f, true, true, true, 0.8f, true, true)]
    [InlineData(0.5f, true, true, 1f, false, true, false, 0.5f, false, true)]
    public void GroupsCombineDownTheTree(float pa, bool pi, bool pb, float ca, bool ci, bool cb, bool ignore,
        float alpha, bool interactable, bool blocks)
    {
        using var f = new UiFixture();
        var panel = UiFactory.CreateRect("Panel", f.Root, UiFactory.Center, Vector2.Zero, new Vector2(400, 400));
        var pg = panel.GameObject.AddComponent<CanvasGroup>();
        (pg.Alpha, pg.Interactable, pg.BlocksRaycasts) = (pa, pi, pb);
        var inner = UiFactory.CreateRect("Inner", panel.Transform, UiFactory.Center, Vector2.Zero, new Vector2(200, 200));
        var cg = inner.GameObject.AddComponent<CanvasGroup>();
        (cg.Alpha, cg.Interactable, cg.BlocksRaycasts, cg.IgnoreParentGroups) = (ca, ci, cb, ignore);
        var leaf = UiFactory.CreateRect("Leaf", inner.Transform, UiFactory.Center, Vector2.Zero, new Vector2(10, 10));

        // The leaf has no group of its own, so its state comes from its ancestors. Alphas multiply
        // (0.5 × 0.5 = 0.25) and a flag holds only if both groups allow it. In the fourth case the
        // inner group ignores its parents, so the panel's zero alpha and false flags drop out and
        // 0.8 remains.
        var state = CanvasGroup.Resolve(leaf.GameObject);
        Assert.Equal(alpha, state.Alpha, 4);
        Assert.Equal(interactable, state.Interactable);
        Assert.Equal(blocks, state.BlocksRaycasts);
    }

    [Fact]
    public void HiddenPanelNeitherClicksNorBlocksAndFadesItsChildren()
    {
        using var f = new UiFixture();
        int backClicks = 0, frontClicks = 0;
        var back = UiFactory.CreateButton("Back", f.Root, UiFactory.Center, Vector2.Zero, new Vector2(200, 100), "back");
        back.OnClick.AddListener(() => backClicks++);
        // Shares the back button's centre but is created after it, so its contents lie on top and
        // take the first click.
        var panel = UiFactory.CreateRect("Menu", f.Root, UiFactory.Center, Vector2.Zero, new Vector2(300, 300));
        var group = panel.GameObject.AddComponent<CanvasGroup>();
        var front = UiFactory.CreateButton("Play", panel.Transform, UiFactory.Center, Vector2.Zero, new Vector2(200, 100), "play");
        front.OnClick.AddListener(() => frontClicks++);

        f.Click(new Vector2(400, 300));
        Assert.Equal((0, 1), (backClicks, frontClicks));

        // Shown but not usable: the press lands on the panel's button and does nothing.
        group.Interactable = false;
        f.Click(new Vector2(400, 300));
        Assert.Equal((0, 1), (backClicks, frontClicks));
        Assert.False(front.IsInteractable());

        // Faded out and not blocking: the pointer reaches the button behind.
        group.Alpha = 0f;
        group.BlocksRaycasts = false;
        f.Click(new Vector2(400, 300));
        Assert.Equal((1, 1), (backClicks, frontClicks));

        // Half faded: the panel's button is drawn at half its colour's opacity.
        group.Alpha = 0.5f;
        f.Step();
        float minAlpha = 1f;
        foreach (var v in f.Ui.CanvasDrawList.Vertices) minAlpha = MathF.Min(minAlpha, v.Color.A);
        // The group is still not interactable from the earlier step, so the disabled tint's alpha
        // multiplies in along with the group's 0.5. Taking the minimum over the whole list picks
        // out the faded vertices from the back button's more opaque ones.
        Assert.Equal(0.9f * 0.5f * ColorBlock.Default.Disabled.A, minAlpha, 3);
    }
}

/*
 * Checks which UI object a pointer hits when several overlap, are rotated or are clipped. Tests
 * build objects under the fixture's canvas and ask the event system for the hits at a screen
 * point, mostly through Top, which keeps the first. No frame is stepped in between, so a change of
 * order, activity or rotation has to count in the very next raycast. Points are in screen pixels
 * with y upwards, and the canvas scale is 1.
 */
using System.Numerics;
using Hedgerow.Engine.Mathematics;
using Hedgerow.Engine.Core;
using Hedgerow.Engine.UI;

namespace Hedgerow.Engine.Tests.UI;

public class RaycastTests
{
    /// <summary>
    /// Relies on RaycastAll listing the topmost hit first; null means that nothing was hit.
    /// </summary>
    private static GameObject? Top(UiFixture f, Vector2 at)
    {
        var results = new List<RaycastResult>();
        f.Events.RaycastAll(new PointerEventData { Position = at }, results);
        return results.Count > 0 ? results[0].GameObject : null;
    }

    [Fact]
    public void LaterSiblingsAndHigherCanvasesAreOnTop()
    {
        using var f = new UiFixture();
        // A covers x from 300 to 500 and B, 50 further right, from 350 to 550. So x = 420 lies in
        // both and x = 310 in A alone.
        var a = UiFactory.CreateImage("A", f.Root, UiFactory.Center, Vector2.Zero, new Vector2(200, 200), Color.Red);
        var b = UiFactory.CreateImage("B", f.Root, UiFactory.Center, new Vector2(50, 0), new Vector2(200, 200), Color.Blue);
        Assert.Equal("B", Top(f, new Vector2(420, 300))!.Name);
        Assert.Equal("A", Top(f, new Vector2(310, 300))!.Name);
        Assert.Null(Top(f, new Vector2(10, 10)));

        // As first sibling B is drawn before A, which now covers it where they overlap.
        b.Transform.SetAsFirstSibling();
        Assert.Equal("A", Top(f, new Vector2(420, 300))!.Name);

        var overlay = UiFactory.CreateCanvas(f.App, "Popup", new Vector2(800, 600), sortingOrder: 5);
        UiFactory.CreateImage("Dialog", overlay.Transform, UiFactory.Center, Vector2.Zero, new Vector2(20, 20), Color.White);
        Assert.Equal("Dialog", Top(f, new Vector2(400, 300))!.Name);

        // An inactive canvas takes no hits, so the point falls through to A; with A off as well it
        // reaches B, which also covers x = 400.
        overlay.GameObject.SetActive(false);
        Assert.Equal("A", Top(f, new Vector2(400, 300))!.Name);
        a.GameObject.SetActive(false);
        Assert.Equal("B", Top(f, new Vector2(400, 300))!.Name);
    }

    [Fact]
    public void LabelWithRaycastTargetOffLetsTheControlBeHit()
    {
        using var f = new UiFixture();
        var shoot = UiFactory.CreateVirtualButton("Shoot", f.Root, UiFactory.Center, Vector2.Zero, new Vector2(120, 120), "Q", "FIRE");
        var label = shoot.Transform.GetChild(0).GameObject.GetComponent<Text>()!;
        Assert.False(label.RaycastTarget);
        Assert.Equal("Shoot", Top(f, new Vector2(400, 300))!.Name);

        // A label that does take the pointer is itself the topmost hit, not its control.
        label.RaycastTarget = true;
        Assert.Equal("Text", Top(f, new Vector2(400, 300))!.Name);

        // The full list shows that the label does not swallow the ray: the button behind it
        // follows as the second hit.
        var results = new List<RaycastResult>();
        f.Events.RaycastAll(new PointerEventData { Position = new Vector2(400, 300) }, results);
        Assert.Equal(new[] { "Text", "Shoot" }, results.Select(r => r.GameObject!.Name));
    }

    [Fact]
    public void RotatedAndScaledRectsAreHitExactly()
    {
        using var f = new UiFixture();
        var marker = UiFactory.CreateImage("Marker", f.Root, UiFactory.Center, Vector2.Zero, new Vector2(100, 10), Color.White);
        // Turned by 90 degrees, the 100×10 bar covers x from 395 to 405 and y from 250 to 350. The
        // point (440, 300) would be a hit only in the unrotated rectangle.
        marker.Transform.LocalRotation = Rotations.Euler(0, 0, 90);
        Assert.NotNull(Top(f, new Vector2(400, 340)));
        Assert.Null(Top(f, new Vector2(440, 300)));
    }

    [Fact]
    public void MaskClipsTheRayToItsRectangle()
    {
        using var f = new UiFixture();
        var view = UiFactory.CreateRect("Scroll View", f.Root, UiFactory.Center, Vector2.Zero, new Vector2(100, 100));
        view.GameObject.AddComponent<RectMask>();
        // The row covers y from 300 to 400 but the mask ends at 350, so y = 380 is on the row and
        // still misses.
        UiFactory.CreateImage("Row", view.Transform, UiFactory.Center, new Vector2(0, 50), new Vector2(100, 100), Color.White);
        Assert.Null(Top(f, new Vector2(400, 380)));
        Assert.Equal("Row", Top(f, new Vector2(400, 340))!.Name);
    }
}

/*
 * Checks a scrolling list of buttons as a user would work it, with clicks, a drag and the mouse
 * wheel. ServerList builds a masked view, a content rectangle whose layout group stacks the rows,
 * and a scroll component that moves the content. Tests then feed the mouse through the fixture and
 * compare the content's position with the rows that reported a click. The test disposes the
 * returned fixture.
 */
using System.Numerics;
using Hedgerow.Engine.Input;
using Hedgerow.Engine.UI;

namespace Hedgerow.Engine.Tests.UI;

public class ScrollListTests
{
    private static (UiFixture f, ScrollRect scroll, RectTransform content, List<int> clicks) ServerList(int rows)
    {
        var f = new UiFixture();
        // A 300×200 list in the middle of the screen (y from 200 to 400), rows 40 tall.
        var view = UiFactory.CreateImage("ServerList", f.Root, UiFactory.Center, Vector2.Zero, new Vector2(300, 200), new(0, 0, 0, 0.5f));
        view.GameObject.AddComponent<RectMask>();
        // Anchor and pivot are both at the top centre, so the content grows downwards and a larger
        // anchored Y scrolls towards the later rows.
        var content = UiFactory.CreateRect("Content", view.Transform, new Vector2(0.5f, 1), Vector2.Zero, new Vector2(300, 0), new Vector2(0.5f, 1));
        content.GameObject.AddComponent<VerticalLayoutGroup>().Spacing = 0;
        var clicks = new List<int>();
        for (int i = 0; i < rows; i++)
        {
            // A for loop has one i for all its passes; without this copy each handler would report
            // the final value of i.
            int n = i;
            UiFactory.CreateButton("Row" + i, content.Transform, UiFactory.Center, Vector2.Zero, new Vector2(0, 40), "server " + i)
                .OnClick.AddListener(() => clicks.Add(n));
        }
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Viewport = view.RectTransform;
        // Lays out the rows and the content height before a test clicks or measures.
        f.Step();
        return (f, scroll, content, clicks);
    }

    [Fact]
    public void EntriesStackAndTheContentFitsThem()
    {
        var (f, _, content, clicks) = ServerList(10);
        using var _ = f;
        Assert.Equal(400, content.Size.Y, 3);
        // Row 0 covers y from 360 to 400 and row 1 from 320 to 360.
        f.Click(new Vector2(400, 390));
        f.Click(new Vector2(400, 330));
        Assert.Equal(new[] { 0, 1 }, clicks);
        // Rows below the view are clipped away for the pointer.
        f.Click(new Vector2(400, 190));
        Assert.Equal(2, clicks.Count);
    }

    [Fact]
    public void DraggingScrollsWithinBoundsAndDoesNotClickTheRowItStartedOn()
    {
        var (f, scroll, content, clicks) = ServerList(10);
        using var _ = f;
        // The press lands on row 3. The content follows the pointer, so the release is over that
        // row again and would count as a click if the drag did not prevent it.
        f.Input.MoveMouseTo(new Vector2(400, 250));
        f.Input.SetMouseButton(MouseButton.Left, true);
        f.Step();
        for (int i = 1; i <= 10; i++)
        {
            f.Input.MoveMouseTo(new Vector2(400, 250 + i * 10));
            f.Step();
        }
        f.Input.SetMouseButton(MouseButton.Left, false);
        f.Step();
        Assert.Empty(clicks);
        // The pointer moves 100 units; the range allows up to 15 of them not to reach the content.
        Assert.InRange(content.AnchoredPosition.Y, 85, 100);

        // The wheel scrolls too, and the content stops with its bottom at the view's bottom.
        for (int i = 0; i < 20; i++)
        {
            f.Input.AddMouseWheel(new Vector2(0, -1));
            f.Step();
        }
        // Content of 400 in a view of 200 can move by 200 at most. The normalized position runs
        // the other way: 0 at the bottom, 1 at the top.
        Assert.Equal(200, content.AnchoredPosition.Y, 3);
        Assert.Equal(0f, scroll.VerticalNormalizedPosition, 3);
        scroll.VerticalNormalizedPosition = 1f;
        Assert.Equal(0, content.AnchoredPosition.Y, 3);
    }
}

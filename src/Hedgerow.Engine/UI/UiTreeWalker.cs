/*
 * Three walks share one shape: take the canvases from the registry in drawing order, start at each
 * live root canvas, and recurse through the transforms depth first. A GroupState passed down by
 * value carries what the enabled CanvasGroups above a node impose, so a group affects its own
 * object and descendants but not its siblings. Nothing is kept between calls; results go into the
 * caller's list. The walks must visit nodes in the same order, or what the pointer hits would stop
 * matching what is seen on top.
 */
using System.Numerics;
using Hedgerow.Engine.Core;

namespace Hedgerow.Engine.UI;

/// <summary>
/// Goes through the UI in drawing order (canvases back to front, parents before children, children in index order):
/// to record what to draw, to find what the pointer hits, and to list the controls the keyboard can reach.
/// Allocation-free.
/// </summary>
internal static class UiTreeWalker
{
    // ---------------- drawing ----------------

    public static void Record(Application app, UiDrawList list, int screenWidth, int screenHeight)
    {
        var canvases = CanvasRegistry.For(app).InDrawOrder;
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            // Only roots start a walk. A canvas nested under another is reached as an ordinary
            // node, so starting from it as well would draw it twice.
            if (c.IsDestroyed || !c.IsActiveAndEnabled || !c.IsRootCanvas) continue;
            // Must come before the walk, which reads screen rectangles. The ray cast does not fit
            // canvases itself and relies on the last fit applied.
            c.ApplyScreen(screenWidth, screenHeight);
            RecordNode(c.Transform, list, GroupState.Default, screenHeight);
        }
    }

    private static void RecordNode(Transform t, UiDrawList list, GroupState state, float screenHeight)
    {
        var go = t.GameObject;
        if (!go.ActiveInHierarchy) return;
        bool clipped = false;
        int n = go.ComponentCount;
        // Groups and masks are gathered in a pass of their own, so they apply to this object's
        // graphics whatever the order of its components.
        for (int i = 0; i < n; i++)
        {
            var comp = go.GetComponentAt(i);
            if (comp is CanvasGroup g && g.Enabled) state = state.Below(g);
            else if (comp is RectMask m && m.Enabled && !clipped)
            {
                list.PushClip(WindowRect(m.RectTransform.GetScreenRect(), screenHeight));
                clipped = true;
            }
        }
        // At zero alpha the whole subtree is skipped, children included, whatever groups they
        // hold.
        if (state.Alpha > 0f)
        {
            var ctx = new UiEmitContext(screenHeight, state.Alpha, state.Interactable);
            for (int i = 0; i < n; i++)
            {
                if (go.GetComponentAt(i) is Graphic gr && gr.Enabled && !gr.IsDestroyed) gr.Emit(list, ctx);
            }
            for (int i = 0; i < t.ChildCount; i++) RecordNode(t.GetChild(i), list, state, screenHeight);
        }
        // Popped only after the children, so the mask clips them too; each push needs its pop or
        // the clip would leak onto later siblings.
        if (clipped) list.PopClip();
    }

    /// <summary>
    /// Flips from y up to y down: on a 720 high screen, a rectangle with Y 100 and height 50 has
    /// YMax 150, so its window Y is 570.
    /// </summary>
    public static Rect WindowRect(Rect screenRect, float screenHeight) =>
        new(screenRect.X, screenHeight - screenRect.YMax, screenRect.Width, screenRect.Height);

    // ---------------- pointer ray cast ----------------

    /// <summary>Appends every graphic under the point, then orders the results topmost first.</summary>
    public static void RaycastAll(Application app, Vector2 point, List<RaycastResult> results, Canvas? only = null)
    {
        int start = results.Count;
        int depth = 0;
        var canvases = CanvasRegistry.For(app).InDrawOrder;
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (c.IsDestroyed || !c.IsActiveAndEnabled || !c.IsRootCanvas) continue;
            if (only != null && c != only) continue;
            RaycastNode(c.Transform, point, GroupState.Default, results, ref depth);
        }
        // Hits were added back to front. Only the appended range is reversed, so entries the
        // caller already had keep their places.
        results.Reverse(start, results.Count - start);
    }

    private static void RaycastNode(Transform t, Vector2 point, GroupState state, List<RaycastResult> results, ref int depth)
    {
        var go = t.GameObject;
        if (!go.ActiveInHierarchy) return;
        int n = go.ComponentCount;
        for (int i = 0; i < n; i++)
        {
            var comp = go.GetComponentAt(i);
            // A point outside the mask rules out this object and its whole subtree, matching the
            // clip used when drawing.
            if (comp is CanvasGroup g && g.Enabled) state = state.Below(g);
            else if (comp is RectMask m && m.Enabled && !m.RectTransform.ContainsScreenPoint(point)) return;
        }
        for (int i = 0; i < n; i++)
        {
            if (go.GetComponentAt(i) is not Graphic gr || !gr.Enabled || gr.IsDestroyed) continue;
            // Counts every enabled graphic, hit or not, across all canvases walked, so a higher
            // depth means drawn later. Alpha is not tested here.
            depth++;
            if (state.BlocksRaycasts && gr.RaycastTarget && gr.Raycast(point))
                results.Add(new RaycastResult(go, gr, depth, point));
        }
        for (int i = 0; i < t.ChildCount; i++) RaycastNode(t.GetChild(i), point, state, results, ref depth);
    }

    // ---------------- keyboard reach ----------------

    /// <summary>Every control that could take keyboard selection now, in drawing order.</summary>
    public static void CollectSelectables(Application app, List<Selectable> into)
    {
        var canvases = CanvasRegistry.For(app).InDrawOrder;
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (c.IsDestroyed || !c.IsActiveAndEnabled || !c.IsRootCanvas) continue;
            CollectNode(c.Transform, GroupState.Default, into);
        }
    }

    private static void CollectNode(Transform t, GroupState state, List<Selectable> into)
    {
        var go = t.GameObject;
        if (!go.ActiveInHierarchy) return;
        int n = go.ComponentCount;
        for (int i = 0; i < n; i++)
            if (go.GetComponentAt(i) is CanvasGroup g && g.Enabled) state = state.Below(g);
        // Ends the branch, so a control under a blocked or fully faded group is never listed.
        if (!state.Interactable || !state.BlocksRaycasts || state.Alpha <= 0f) return;
        for (int i = 0; i < n; i++)
            if (go.GetComponentAt(i) is Selectable s && s.IsActiveAndEnabled && s.Interactable) into.Add(s);
        for (int i = 0; i < t.ChildCount; i++) CollectNode(t.GetChild(i), state, into);
    }
}

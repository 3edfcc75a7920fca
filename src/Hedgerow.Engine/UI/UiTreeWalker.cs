/*
 * Three depth-first walks start at the enabled root canvases from the registry's draw order and
 * share one pattern: skip inactive objects, fold the object's CanvasGroups into a GroupState, act
 * on its components, then recurse into its children. Drawing writes to a UiDrawList, pointer hits
 * go to a result list and keyboard candidates to a selectable list. World-space canvases take part
 * in drawing only, where a UiProjection places them on the screen. GroupState is handed down as an
 * argument, so a group affects its own subtree and not its siblings.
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

    /// <summary>A world-space canvas in view this frame, with its projection.</summary>
    public readonly record struct WorldCanvasInView(Canvas Canvas, UiProjection Projection);

    /// <summary>
    /// Records the world-space canvases in view (farthest first, so nearer cards cover farther ones), then the
    /// screen-space canvases over them. <paramref name="inView"/> is reused from frame to frame.
    /// </summary>
    public static void Record(Application app, UiDrawList list, int screenWidth, int screenHeight, List<WorldCanvasInView> inView)
    {
        var canvases = CanvasRegistry.For(app).InDrawOrder;
        inView.Clear();
        Rendering.Camera? main = null;
        bool mainLooked = false;
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (c.IsDestroyed || !c.IsWorldSpace || !c.IsActiveAndEnabled || !c.IsRootCanvas) continue;
            var camera = c.WorldCamera;
            // A canvas whose own camera is missing, destroyed or disabled falls back to the main
            // camera. That is looked up at most once per call: mainLooked also remembers a null
            // answer, so having no main camera doesn't repeat the search for each canvas.
            if (!(camera is { IsDestroyed: false } && camera.IsActiveAndEnabled))
            {
                if (!mainLooked) (main, mainLooked) = (Rendering.Camera.GetMain(app), true);
                camera = main;
            }
            if (camera != null && UiProjection.TryWorld(c, camera, screenWidth, screenHeight, out var projection))
                inView.Add(new WorldCanvasInView(c, projection));
        }
        if (inView.Count > 1) inView.Sort(FarthestFirst);
        foreach (var seen in inView) RecordNode(seen.Canvas.Transform, list, GroupState.Default, screenHeight, seen.Projection);

        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (c.IsDestroyed || c.IsWorldSpace || !c.IsActiveAndEnabled || !c.IsRootCanvas) continue;
            // Fitting comes before recording because the graphics are emitted from the rectangles
            // it lays out.
            c.ApplyScreen(screenWidth, screenHeight);
            RecordNode(c.Transform, list, GroupState.Default, screenHeight, UiProjection.Screen);
        }
    }

    private static readonly Comparison<WorldCanvasInView> FarthestFirst = (a, b) =>
    {
        // The operands are swapped to sort descending: depths 4 and 10 come out as 10, 4.
        // List.Sort is not stable, so equal depths need the creation index to keep their order
        // from flickering between frames.
        int byDepth = b.Projection.Depth.CompareTo(a.Projection.Depth);
        return byDepth != 0 ? byDepth : a.Canvas.CreationIndex.CompareTo(b.Canvas.CreationIndex);
    };

    private static void RecordNode(Transform t, UiDrawList list, GroupState state, float screenHeight, in UiProjection projection)
    {
        var go = t.GameObject;
        if (!go.ActiveInHierarchy) return;
        bool clipped = false;
        int n = go.ComponentCount;
        // Groups and masks are gathered before anything is emitted, so they also apply to graphics
        // that come earlier in the component list. Only the first enabled mask pushes a clip,
        // which keeps the single pop below balanced.
        for (int i = 0; i < n; i++)
        {
            var comp = go.GetComponentAt(i);
            if (comp is CanvasGroup g && g.Enabled) state = state.Below(g);
            else if (comp is RectMask m && m.Enabled && !clipped)
            {
                list.PushClip(WindowRect(ProjectedRect(m.RectTransform, projection), screenHeight));
                clipped = true;
            }
        }
        // A fully transparent object skips its graphics and its whole subtree, but must still
        // reach the pop below; returning here would leave its clip in force for whatever is
        // recorded next.
        if (state.Alpha > 0f)
        {
            var ctx = new UiEmitContext(screenHeight, state.Alpha, state.Interactable, projection);
            for (int i = 0; i < n; i++)
            {
                if (go.GetComponentAt(i) is Graphic gr && gr.Enabled && !gr.IsDestroyed) gr.Emit(list, ctx);
            }
            for (int i = 0; i < t.ChildCount; i++) RecordNode(t.GetChild(i), list, state, screenHeight, projection);
        }
        if (clipped) list.PopClip();
    }

    /// <summary>The screen box (y up) around a rectangle, through its canvas's projection.</summary>
    private static Rect ProjectedRect(RectTransform rect, in UiProjection projection)
    {
        if (!projection.IsWorld) return rect.GetScreenRect();
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        // The extremes start inverted so that the first corner replaces both.
        Vector2 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (var corner in corners)
        {
            Vector2 p = projection.Map(corner);
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        return new Rect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    /// <summary>
    /// Turns a y-up screen box into the draw list's y-down window box. The upper edge becomes the
    /// new Y: on a 720-pixel-high screen, a box with Y 100 and height 50 has YMax 150 and lands at
    /// Y 570.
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
            // A card in the world is for reading, not for pointing at.
            if (c.IsDestroyed || c.IsWorldSpace || !c.IsActiveAndEnabled || !c.IsRootCanvas) continue;
            if (only != null && c != only) continue;
            RaycastNode(c.Transform, point, GroupState.Default, results, ref depth);
        }
        // Hits were added in drawing order, so reversing puts the last drawn first. Only this
        // call's entries are turned; those already in the list stay in place.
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
            // A point outside an enabled mask rejects the object's own graphics and all its
            // descendants.
            if (comp is CanvasGroup g && g.Enabled) state = state.Below(g);
            else if (comp is RectMask m && m.Enabled && !m.RectTransform.ContainsScreenPoint(point)) return;
        }
        for (int i = 0; i < n; i++)
        {
            if (go.GetComponentAt(i) is not Graphic gr || !gr.Enabled || gr.IsDestroyed) continue;
            // Counted before the hit test, so depth grows with drawing order across canvases even
            // past graphics that miss.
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
            if (c.IsDestroyed || c.IsWorldSpace || !c.IsActiveAndEnabled || !c.IsRootCanvas) continue;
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
        // Stops the whole subtree, so a CanvasGroup further down is not consulted and cannot bring
        // its controls back into reach.
        if (!state.Interactable || !state.BlocksRaycasts || state.Alpha <= 0f) return;
        for (int i = 0; i < n; i++)
            if (go.GetComponentAt(i) is Selectable s && s.IsActiveAndEnabled && s.Interactable) into.Add(s);
        for (int i = 0; i < t.ChildCount; i++) CollectNode(t.GetChild(i), state, into);
    }
}

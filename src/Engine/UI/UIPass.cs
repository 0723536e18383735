/*
 * Gathers the graphics of the active canvases into sorted batches, which are then drawn or
 * hit-tested. Collect starts a batch for each root canvas, and Walk goes down the tree, handing
 * matrix, opacity, clip and raycast blocking from parent to child; a nested canvas with its own
 * sorting opens another batch. DrawAll goes through the result forwards, so later items cover
 * earlier ones, and Raycast goes through it backwards to find the top-most first. Each call
 * collects anew; only the item count stays on the canvas, as a size hint.
 */
using System.Numerics;

namespace Engine.UI;

/// <summary>One graphic in draw order with the state the tree above gave it.</summary>
internal readonly record struct UIItem(Graphic Graphic, Matrix3x2 ToPixels, float Alpha, Rect? Clip, bool Blocks, bool Draws);

internal sealed class UIBatch
{
    public UIBatch(Canvas canvas)
    {
        Canvas = canvas;
        // Sized as the canvas was last frame, so the list does not grow item by item.
        Items = new List<UIItem>(Math.Max(4, canvas.LastItemCount));
    }

    public Canvas Canvas { get; }
    public int Layer;
    public int Order;
    /// <summary>
    /// Place in the walk, which settles the order of batches with equal Layer and Order.
    /// </summary>
    public int Sequence;
    public readonly List<UIItem> Items;
}

/// <summary>
/// Walks the canvases of an app in draw order: sibling order within a canvas, skipping
/// inactive objects, applying canvas-group opacity and mask clipping. Drawing and the
/// raycaster both read this one walk, so what is hit is what is seen.
/// </summary>
internal static class UIPass
{
    public static List<UIBatch> Collect(App app)
    {
        var batches = new List<UIBatch>();
        int seq = 0;
        foreach (var root in app.RootObjects)
        {
            if (!root.activeSelf || root.IsDestroyed) continue;
            var canvas = root.GetComponent<Canvas>();
            if (canvas is null || !canvas.enabled) continue;
            canvas.Refresh();
            var batch = new UIBatch(canvas) { Layer = canvas.sortingLayerID, Order = canvas.sortingOrder, Sequence = seq++ };
            batches.Add(batch);
            Walk(root, canvas.CanvasToPixels, 1f, null, true, batch, batches, ref seq, isBatchRoot: true);
        }
        foreach (var b in batches) b.Canvas.LastItemCount = b.Items.Count;
        // Layer outweighs Order: layer 0 with order 5 comes before layer 1 with order 0. List.Sort
        // does not keep equal elements in place, so without Sequence canvases of equal rank could
        // swap from frame to frame.
        batches.Sort((a, b) =>
        {
            int c = a.Layer.CompareTo(b.Layer);
            if (c != 0) return c;
            c = a.Order.CompareTo(b.Order);
            return c != 0 ? c : a.Sequence.CompareTo(b.Sequence);
        });
        return batches;
    }

    private static void Walk(GameObject go, Matrix3x2 parent, float alpha, Rect? clip, bool blocks, UIBatch batch, List<UIBatch> all, ref int seq, bool isBatchRoot)
    {
        if (!go.activeSelf || go.IsDestroyed) return;
        var t = go.transform;
        // A root canvas takes CanvasToPixels as its whole matrix. Below it the local matrix comes
        // first in the product, because System.Numerics transforms row vectors.
        var m = isBatchRoot && go.parent is null ? parent : t.LocalMatrix * parent;

        // Without overrideSorting a nested canvas stays in the batch around it. With it, matrix,
        // opacity and blocking still come from the parents. The new batch is set on this call's
        // parameter only, so siblings visited later go to the outer batch.
        if (!isBatchRoot && go.GetComponent<Canvas>() is { enabled: true, overrideSorting: true } nested)
        {
            var own = new UIBatch(nested) { Layer = nested.sortingLayerID, Order = nested.sortingOrder, Sequence = seq++ };
            all.Add(own);
            batch = own;
            // A canvas drawn in its own place of the order (an open list, a popup) is not cut by the masks around it.
            clip = null;
        }

        bool showOwnGraphic = true;
        // Kept apart from clip because a mask cuts the children, not the graphic on its own
        // object.
        Rect? childClip = clip;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case CanvasGroup g when g.enabled && !g.IsDestroyed:
                    // Under a parent at 0.5, a group at 0.8 gives 0.4, or 0.8 when it ignores its
                    // parents.
                    if (g.ignoreParentGroups) { alpha = g.alpha; blocks = g.blocksRaycasts; }
                    else { alpha *= g.alpha; blocks &= g.blocksRaycasts; }
                    break;
                case Mask mk when mk.enabled && !mk.IsDestroyed:
                    // A hidden mask graphic is still listed, with Draws false, so it is not
                    // painted but can be hit.
                    showOwnGraphic = mk.showMaskGraphic;
                    childClip = Intersect(clip, PixelBounds(t.rect, m));
                    break;
                case RectMask2D rm when rm.enabled && !rm.IsDestroyed:
                    childClip = Intersect(clip, PixelBounds(t.rect, m));
                    break;
            }
        }
        // A second loop, so that a group or mask counts for the object's graphics wherever it
        // stands among the components.
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Graphic gr && gr.enabled && !gr.IsDestroyed)
                batch.Items.Add(new UIItem(gr, m, alpha, gr.ClipSelf ? Intersect(clip, PixelBounds(t.rect, m)) : clip, blocks, showOwnGraphic));

        // Children come after their parent's graphics and so are drawn over them.
        var children = go.Children;
        for (int i = 0; i < children.Count; i++)
            Walk(children[i], m, alpha, childClip, blocks, batch, all, ref seq, false);
    }

    /// <summary>
    /// The upright box around the four transformed corners. A rotated rect gets a larger one: a
    /// square of 10 turned by 45 degrees gives about 14.1, and a mask turned that way clips to this
    /// box.
    /// </summary>
    public static Rect PixelBounds(Rect local, Matrix3x2 m)
    {
        var a = Vector2.Transform(new Vector2(local.xMin, local.yMin), m);
        var b = Vector2.Transform(new Vector2(local.xMax, local.yMin), m);
        var c = Vector2.Transform(new Vector2(local.xMax, local.yMax), m);
        var d = Vector2.Transform(new Vector2(local.xMin, local.yMax), m);
        float x0 = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X));
        float x1 = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
        float y0 = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y));
        float y1 = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
        return new Rect(x0, y0, x1 - x0, y1 - y0);
    }

    private static Rect Intersect(Rect? a, Rect b)
    {
        if (a is not Rect r) return b;
        float x0 = MathF.Max(r.xMin, b.xMin), y0 = MathF.Max(r.yMin, b.yMin);
        float x1 = MathF.Min(r.xMax, b.xMax), y1 = MathF.Min(r.yMax, b.yMax);
        // Rects that do not meet give a size of zero, not null, since null means unclipped: 0 to
        // 10 against 20 to 30 gives width 0, which DrawAll then skips.
        return new Rect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    public static void DrawAll(App app, IRenderer renderer)
    {
        var ctx = new UIDrawContext(renderer);
        // The clip now pushed on the renderer. This loop keeps at most one there, because each
        // item's clip is already the intersection with those above it.
        Rect? current = null;
        foreach (var batch in Collect(app))
        {
            foreach (var item in batch.Items)
            {
                if (!item.Draws || item.Alpha <= 0f) continue;
                if (item.Clip is Rect clip && (clip.width <= 0 || clip.height <= 0)) continue;
                // Neighbours with the same clip share one push. The old clip is popped before the
                // new one goes on, and the pop after the loop removes the last.
                if (item.Clip != current)
                {
                    if (current is not null) renderer.PopClip();
                    if (item.Clip is Rect c) renderer.PushClip(c);
                    current = item.Clip;
                }
                // One context serves all items, so both values must be set before each OnDraw.
                ctx.ToPixels = item.ToPixels;
                ctx.Alpha = item.Alpha;
                // A graphic that throws is logged and the rest of the UI is still drawn.
                try { item.Graphic.OnDraw(ctx); }
                catch (Exception ex) { app.Log.Exception(item.Graphic.GetType().Name + ".OnDraw", ex); }
            }
        }
        if (current is not null) renderer.PopClip();
    }

    /// <summary>Every raycast target under a window pixel, top-most first.</summary>
    public static List<RaycastResult> Raycast(App app, Vector2 pixel, Canvas? only = null)
    {
        var hits = new List<RaycastResult>();
        var batches = Collect(app);
        for (int b = batches.Count - 1; b >= 0; b--)
        {
            var batch = batches[b];
            // Compares root canvases, so nested canvases sorted on their own are included when
            // their root is asked for.
            if (only is not null && batch.Canvas.rootCanvas != only.rootCanvas) continue;
            var raycaster = batch.Canvas.rootCanvas.GetComponent<GraphicRaycaster>();
            // Just a disabled raycaster takes the canvas out; a canvas without one is still
            // tested.
            if (raycaster is not null && !raycaster.enabled) continue;
            for (int i = batch.Items.Count - 1; i >= 0; i--)
            {
                var item = batch.Items[i];
                var g = item.Graphic;
                // Alpha and Draws are not looked at: a faded graphic keeps taking hits until
                // raycastTarget or its group's blocksRaycasts is off.
                if (!g.raycastTarget || !item.Blocks) continue;
                if (item.Clip is Rect clip && !clip.Contains(pixel)) continue;
                // A matrix scaled to zero has no inverse, and the graphic covers no area to hit.
                if (!Matrix3x2.Invert(item.ToPixels, out var inv)) continue;
                // Tested in the graphic's own space, so a rotated graphic is hit within its true
                // outline and not its bounding box.
                var local = Vector2.Transform(pixel, inv);
                if (!g.rectTransform.rect.Contains(local) || !g.IsRaycastLocationValid(local)) continue;
                // The count before adding is the hit's index, which makes the top-most 0.
                hits.Add(new RaycastResult(g.gameObject, g, batch.Canvas, pixel, hits.Count));
            }
        }
        return hits;
    }
}

/// <summary>One object under the pointer; index 0 of a raycast is the top-most.</summary>
public readonly record struct RaycastResult(GameObject gameObject, Graphic graphic, Canvas canvas, Vector2 screenPosition, int index)
{
    /// <summary>
    /// False for a default value, which stands for no hit.
    /// </summary>
    public bool isValid => gameObject is not null;
}

/// <summary>Marks a canvas as hit-testable; disabling it lets the pointer pass through the canvas.</summary>
public sealed class GraphicRaycaster : Behaviour
{
    /// <summary>The hits of this raycaster's canvas only, top-most first.</summary>
    public void Raycast(PointerEventData data, List<RaycastResult> results)
    {
        var canvas = GetComponent<Canvas>();
        if (canvas is null) return;
        // Adds to what the list already holds, and the indexes start at 0 again with each call.
        results.AddRange(UIPass.Raycast(App, data.position, canvas));
    }
}

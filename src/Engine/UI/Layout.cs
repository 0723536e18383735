/*
 * Computes sizes and places for UI rectangles. LayoutUtility answers how large an object wants to
 * be, the LayoutGroup classes place children in rows, columns or grids, and ContentSizeFitter
 * resizes its own object to the wanted size. Groups and fitters compare a hash in LateUpdate and
 * work only when it changed; LayoutRebuilder does the same work at once for a whole subtree. A
 * rebuild fits from the leaves up, places from the top down and fits again, because wanted sizes
 * come from below and given sizes from above. Axis 0 is horizontal and axis 1 vertical throughout.
 */
using System.Numerics;

namespace Engine.UI;

public sealed class RectOffset
{
    public RectOffset() { }
    public RectOffset(int left, int right, int top, int bottom) { this.left = left; this.right = right; this.top = top; this.bottom = bottom; }
    public int left { get; set; }
    public int right { get; set; }
    public int top { get; set; }
    public int bottom { get; set; }
    public int horizontal => left + right;
    public int vertical => top + bottom;
}

/// <summary>Sizes a layout uses for its object instead of the ones it would compute; negative means unset.</summary>
public sealed class LayoutElement : Behaviour
{
    /// <summary>
    /// When true, a parent group leaves the object out completely: it is neither placed nor counted
    /// in the preferred size.
    /// </summary>
    public bool ignoreLayout { get; set; }
    public float minWidth { get; set; } = -1;
    public float minHeight { get; set; } = -1;
    public float preferredWidth { get; set; } = -1;
    public float preferredHeight { get; set; } = -1;
    public float flexibleWidth { get; set; } = -1;
    public float flexibleHeight { get; set; } = -1;
    public int layoutPriority { get; set; } = 1;
}

/// <summary>The sizes an object asks of a layout.</summary>
public static class LayoutUtility
{
    /// <summary>
    /// A disabled or destroyed element counts as absent, so turning one off brings the computed
    /// sizes back.
    /// </summary>
    private static LayoutElement? Element(RectTransform rect)
        => rect.GetComponent<LayoutElement>() is { enabled: true, IsDestroyed: false } le ? le : null;

    public static bool IgnoresLayout(RectTransform rect) => Element(rect)?.ignoreLayout == true;

    public static float GetPreferredSize(RectTransform rect, int axis) => axis == 0 ? GetPreferredWidth(rect) : GetPreferredHeight(rect);
    public static float GetMinSize(RectTransform rect, int axis) => axis == 0 ? GetMinWidth(rect) : GetMinHeight(rect);

    /// <summary>
    /// Both a missing element and the unset value -1 come out as 0, so callers can use the result
    /// without a check.
    /// </summary>
    public static float GetMinWidth(RectTransform rect) => Math.Max(0, Element(rect)?.minWidth ?? 0);
    public static float GetMinHeight(RectTransform rect) => Math.Max(0, Element(rect)?.minHeight ?? 0);

    /// <summary>
    /// The first source that applies wins: an explicit preferred width, then an enabled layout
    /// group, then the graphics. The minimum is a floor under each of them: minWidth 50 with a
    /// label that wants 30 gives 50. A preferred width of 0 counts as set.
    /// </summary>
    public static float GetPreferredWidth(RectTransform rect)
    {
        float min = GetMinWidth(rect);
        if (Element(rect) is { preferredWidth: >= 0 } le) return Math.Max(min, le.preferredWidth);
        if (rect.GetComponent<LayoutGroup>() is { enabled: true } g) return Math.Max(min, g.PreferredSize(0));
        return Math.Max(min, GraphicPreferred(rect).X);
    }

    /// <summary>
    /// Same order of sources as for the width. Ask for it after the width is settled, since a
    /// wrapped label's height depends on it.
    /// </summary>
    public static float GetPreferredHeight(RectTransform rect)
    {
        float min = GetMinHeight(rect);
        if (Element(rect) is { preferredHeight: >= 0 } le) return Math.Max(min, le.preferredHeight);
        if (rect.GetComponent<LayoutGroup>() is { enabled: true } g) return Math.Max(min, g.PreferredSize(1));
        return Math.Max(min, GraphicPreferred(rect).Y);
    }

    /// <summary>
    /// Share of the leftover space this object claims, relative to its siblings; unset or negative
    /// gives 0, meaning no claim.
    /// </summary>
    public static float GetFlexibleSize(RectTransform rect, int axis)
    {
        var le = Element(rect);
        return Math.Max(0, (axis == 0 ? le?.flexibleWidth : le?.flexibleHeight) ?? 0);
    }

    /// <summary>
    /// Takes the maximum of each axis separately, so the two may come from different graphics: 30
    /// by 10 and 20 by 40 give 30 by 40.
    /// </summary>
    private static Vector2 GraphicPreferred(RectTransform rect)
    {
        var best = Vector2.Zero;
        foreach (var c in rect.gameObject.Components)
            if (c is Graphic { enabled: true } g) best = Vector2.Max(best, g.PreferredSize);
        return best;
    }
}

/// <summary>Places the active children of its object; a base for the grid and the two line layouts.</summary>
public abstract class LayoutGroup : Behaviour
{
    /// <summary>
    /// Hash of the state after the last pass. LateUpdate does nothing while the current hash equals
    /// it.
    /// </summary>
    private int _signature;

    public RectOffset padding { get; set; } = new();
    public TextAnchor childAlignment { get; set; } = TextAnchor.UpperLeft;

    /// <summary>
    /// Builds a new list in sibling order on each call, so a caller may reverse it without touching
    /// the hierarchy.
    /// </summary>
    protected List<RectTransform> Children()
    {
        var list = new List<RectTransform>();
        foreach (var ch in gameObject.Children)
            if (ch.activeSelf && !ch.IsDestroyed && !LayoutUtility.IgnoresLayout(ch.transform)) list.Add(ch.transform);
        return list;
    }

    /// <summary>What the children need along an axis, padding included.</summary>
    public abstract float PreferredSize(int axis);

    /// <summary>Sets the children's places and sizes.</summary>
    public abstract void SetLayout();

    /// <summary>
    /// Reads the anchor as a cell of a 3 by 3 table, row by row, and returns 0, 0.5 or 1 as the
    /// share of free space to put before the content. Value 5 has column 2 and row 1, which gives 1
    /// horizontally and 0.5 vertically.
    /// </summary>
    protected float AlignFraction(int axis)
    {
        int i = (int)childAlignment;
        return axis == 0 ? (i % 3) * 0.5f : (i / 3) * 0.5f;
    }

    /// <summary>Puts a child at a distance from the top-left corner (down for the vertical axis).</summary>
    protected static void SetChildAlongAxis(RectTransform child, int axis, float pos, float? size)
    {
        // Collapsing the anchors keeps the child's current size unless a size is given.
        // Values are only written when they change, so a settled layout stays settled.
        var current = child.size;
        var aMin = child.anchorMin; var aMax = child.anchorMax;
        // Both anchors go to the left edge, or to the top edge for the vertical axis, so sizeDelta
        // becomes the plain size. The old size was read first because this change alters the size
        // of a stretched child.
        if (axis == 0) { aMin.X = 0; aMax.X = 0; } else { aMin.Y = 1; aMax.Y = 1; }
        if (child.anchorMin != aMin) child.anchorMin = aMin;
        if (child.anchorMax != aMax) child.anchorMax = aMax;
        var sd = child.sizeDelta;
        // A null size means the group does not control this axis, and the child keeps the size it
        // had before its anchors moved.
        float want = size ?? (axis == 0 ? current.X : current.Y);
        if (axis == 0) sd.X = want; else sd.Y = want;
        if (child.sizeDelta != sd) child.sizeDelta = sd;
        float sz = axis == 0 ? sd.X : sd.Y;
        var ap = child.anchoredPosition;
        float scale = axis == 0 ? child.localScale.X : child.localScale.Y;
        // anchoredPosition locates the pivot, not the edge, so the part of the scaled size before
        // the pivot is added. At distance 10 with pivot 0.5 and scale 1, a width of 100 gives x =
        // 60 and a height of 40 gives y = -30, as y grows upward.
        if (axis == 0) ap.X = pos + sz * child.pivot.X * scale;
        else ap.Y = -pos - sz * (1f - child.pivot.Y) * scale;
        if (child.anchoredPosition != ap) child.anchoredPosition = ap;
    }

    /// <summary>
    /// Hashes what the group watches: its own transform and size, and each direct child's active
    /// flag, transform version and label text. Inactive children are included, so switching one on
    /// or off is noticed.
    /// </summary>
    internal int Signature()
    {
        var h = new HashCode();
        h.Add(transform.Version);
        h.Add(transform.size);
        foreach (var ch in gameObject.Children)
        {
            h.Add(ch.activeSelf);
            h.Add(ch.transform.Version);
            if (ch.GetComponent<Text>() is { } t) h.Add(t.text);
        }
        return h.ToHashCode();
    }

    /// <summary>
    /// Forgets the last pass, so the group lays out again after being enabled even if nothing else
    /// changed.
    /// </summary>
    protected internal override void OnEnable() => _signature = 0;

    /// <summary>Lays out again when a child or the rectangle changed since the last pass.</summary>
    protected internal override void LateUpdate()
    {
        int sig = Signature();
        if (sig == _signature) return;
        LayoutRebuilder.ForceRebuildLayoutImmediate(transform);
        // Hashed again after the pass, because placing the children changes their transforms.
        // Storing the earlier value would start another rebuild in the next frame.
        _signature = Signature();
    }
}

/// <summary>Children in a row (<see cref="HorizontalLayoutGroup"/>) or a column (<see cref="VerticalLayoutGroup"/>).</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    public float spacing { get; set; }
    /// <summary>
    /// With control on, the group sets the child's size on this axis from its preferred size; with
    /// it off, the child keeps its size and is only moved.
    /// </summary>
    public bool childControlWidth { get; set; }
    public bool childControlHeight { get; set; }
    /// <summary>
    /// Spreads leftover width over the children. With control on they grow; with it off their slots
    /// grow and the children are aligned inside them.
    /// </summary>
    public bool childForceExpandWidth { get; set; } = true;
    public bool childForceExpandHeight { get; set; } = true;
    public bool reverseArrangement { get; set; }

    /// <summary>
    /// The axis along which children follow one another, 0 for a row and 1 for a column; the cross
    /// axis is 1 minus this.
    /// </summary>
    protected abstract int MainAxis { get; }

    private bool Control(int axis) => axis == 0 ? childControlWidth : childControlHeight;
    private bool Expand(int axis) => axis == 0 ? childForceExpandWidth : childForceExpandHeight;

    /// <summary>
    /// A controlled child counts with the size it asks for, an uncontrolled one with its present
    /// size times its scale, which is the space it really covers.
    /// </summary>
    private float ChildSize(RectTransform c, int axis) => Control(axis) ? LayoutUtility.GetPreferredSize(c, axis) : (axis == 0 ? c.rect.width * c.localScale.X : c.rect.height * c.localScale.Y);

    /// <summary>
    /// Along the main axis sizes and gaps add up; across it the largest child decides. Children of
    /// 50 and 30 with spacing 10 and padding 5 on both sides need 100 along the main axis, and the
    /// same sizes across it need 60.
    /// </summary>
    public override float PreferredSize(int axis)
    {
        var kids = Children();
        float pad = axis == 0 ? padding.horizontal : padding.vertical;
        if (axis == MainAxis)
        {
            float sum = 0;
            foreach (var c in kids) sum += ChildSize(c, axis);
            return pad + sum + spacing * Math.Max(0, kids.Count - 1);
        }
        float max = 0;
        foreach (var c in kids) max = Math.Max(max, ChildSize(c, axis));
        return pad + max;
    }

    public override void SetLayout()
    {
        var kids = Children();
        if (reverseArrangement) kids.Reverse();
        // Widths first, then heights: a wrapped label's height depends on its width.
        for (int axis = 0; axis < 2; axis++)
        {
            // Axis 0 comes first in both kinds of group, so a row starts with its main axis and a
            // column with its cross axis.
            if (axis == MainAxis) LayoutMain(kids); else LayoutCross(kids);
        }
    }

    private void LayoutMain(List<RectTransform> kids)
    {
        var size = transform.rect.size;
        int main = MainAxis;
        float avail = main == 0 ? size.X - padding.horizontal : size.Y - padding.vertical;
        var sizes = kids.Select(c => ChildSize(c, main)).ToArray();
        float total = sizes.Sum() + spacing * Math.Max(0, kids.Count - 1);
        // Space left after sizes and gaps. If it is zero or negative nothing is shrunk: the
        // children start at the padding and run past the far edge.
        float extra = avail - total;
        float pos = main == 0 ? padding.left : padding.top;
        float slotExtra = 0;
        if (extra > 0)
        {
            float flexSum = kids.Sum(c => LayoutUtility.GetFlexibleSize(c, main));
            if (Control(main) && flexSum > 0)
            {
                // Leftover space is split in proportion to the flexible sizes. With 100 left, two
                // children of 100 and weights 1 and 3 become 125 and 175.
                for (int i = 0; i < kids.Count; i++) sizes[i] += extra * LayoutUtility.GetFlexibleSize(kids[i], main) / flexSum;
            }
            else if (Expand(main) && kids.Count > 0)
            {
                // Without weights each child gets an equal share. If sizes are controlled the
                // share goes into the size and the slot share returns to 0, otherwise it would be
                // counted twice when the position advances.
                slotExtra = extra / kids.Count;
                if (Control(main)) { for (int i = 0; i < sizes.Length; i++) sizes[i] += slotExtra; slotExtra = 0; }
            }
            else pos += extra * AlignFraction(main);
        }
        for (int i = 0; i < kids.Count; i++)
        {
            // Places an uncontrolled child inside its widened slot. Two children of 100 in a space
            // of 300 get 50 extra each; centred, they start at 25 and 175.
            float inSlot = slotExtra * AlignFraction(main);
            SetChildAlongAxis(kids[i], main, pos + inSlot, Control(main) ? sizes[i] : null);
            pos += sizes[i] + slotExtra + spacing;
        }
    }

    /// <summary>
    /// Handles each child on its own across the main axis. A controlled child fills the space if it
    /// expands or is flexible, otherwise it takes its preferred size, capped at the space. What
    /// remains is split by the alignment: 40 in 100, centred, starts 30 in.
    /// </summary>
    private void LayoutCross(List<RectTransform> kids)
    {
        var size = transform.rect.size;
        int cross = 1 - MainAxis;
        float cAvail = cross == 0 ? size.X - padding.horizontal : size.Y - padding.vertical;
        float cStart = cross == 0 ? padding.left : padding.top;
        foreach (var c in kids)
        {
            float s = Control(cross)
                ? (Expand(cross) || LayoutUtility.GetFlexibleSize(c, cross) > 0 ? cAvail : Math.Min(LayoutUtility.GetPreferredSize(c, cross), cAvail))
                : ChildSize(c, cross);
            SetChildAlongAxis(c, cross, cStart + (cAvail - s) * AlignFraction(cross), Control(cross) ? s : null);
        }
    }
}

public sealed class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    protected override int MainAxis => 0;
}

public sealed class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    protected override int MainAxis => 1;
}

/// <summary>Children in cells of one size, row by row (or column by column).</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public enum Corner { UpperLeft, UpperRight, LowerLeft, LowerRight }
    public enum Axis { Horizontal, Vertical }
    public enum Constraint { Flexible, FixedColumnCount, FixedRowCount }

    public Vector2 cellSize { get; set; } = new(100, 100);
    public Vector2 spacing { get; set; }
    public Corner startCorner { get; set; } = Corner.UpperLeft;
    public Axis startAxis { get; set; } = Axis.Horizontal;
    public Constraint constraint { get; set; } = Constraint.Flexible;
    /// <summary>
    /// Number of columns or rows when the constraint fixes one of them; values below 1 are taken as
    /// 1, and Flexible ignores it.
    /// </summary>
    public int constraintCount { get; set; } = 2;

    /// <summary>
    /// Finds how many columns and rows n cells take. The division (n + cols - 1) / cols rounds up,
    /// so 7 cells in 3 columns make 3 rows. No cells give (0, 0).
    /// </summary>
    private (int cols, int rows) Grid(int n, Vector2 size)
    {
        if (n == 0) return (0, 0);
        int cols, rows;
        switch (constraint)
        {
            case Constraint.FixedColumnCount:
                cols = Math.Max(1, constraintCount); rows = (n + cols - 1) / cols; break;
            case Constraint.FixedRowCount:
                rows = Math.Max(1, constraintCount); cols = (n + rows - 1) / rows; break;
            default:
                if (startAxis == Axis.Horizontal)
                {
                    float w = size.X - padding.horizontal;
                    // One spacing is added to the width because the last cell has no gap after it:
                    // 320 wide with cells of 100 and gaps of 10 is 330 / 110, so 3 columns. The
                    // 0.001 keeps a rounding error from losing a column that just fits.
                    cols = Math.Max(1, (int)MathF.Floor((w + spacing.X + 0.001f) / (cellSize.X + spacing.X)));
                    // Columns beyond the number of cells would stay empty, yet count as used width
                    // and shift the alignment.
                    cols = Math.Min(cols, n);
                    rows = (n + cols - 1) / cols;
                }
                else
                {
                    // The same calculation with the axes swapped: the height sets how many cells
                    // go in a column, and the columns follow from that.
                    float h = size.Y - padding.vertical;
                    rows = Math.Max(1, (int)MathF.Floor((h + spacing.Y + 0.001f) / (cellSize.Y + spacing.Y)));
                    rows = Math.Min(rows, n);
                    cols = (n + rows - 1) / rows;
                }
                break;
        }
        return (cols, rows);
    }

    public override float PreferredSize(int axis)
    {
        int n = Children().Count;
        // A flexible grid's column count normally follows from its width, so the preferred width
        // cannot be based on it. It asks for a roughly square grid instead: 10 cells give 4
        // columns. The height does use the current width, so the width should be settled first.
        var (cols, rows) = constraint == Constraint.Flexible
            ? (axis == 0 ? (Math.Max(1, (int)MathF.Ceiling(MathF.Sqrt(n))), 0) : Grid(n, transform.rect.size))
            : Grid(n, transform.rect.size);
        if (axis == 0) return padding.horizontal + cols * cellSize.X + Math.Max(0, cols - 1) * spacing.X;
        return padding.vertical + rows * cellSize.Y + Math.Max(0, rows - 1) * spacing.Y;
    }

    public override void SetLayout()
    {
        var kids = Children();
        var size = transform.rect.size;
        var (cols, rows) = Grid(kids.Count, size);
        // Grid returned zero columns and rows here; leaving now keeps the divisions in the loop
        // from dividing by zero.
        if (kids.Count == 0) return;
        float usedW = cols * cellSize.X + Math.Max(0, cols - 1) * spacing.X;
        float usedH = rows * cellSize.Y + Math.Max(0, rows - 1) * spacing.Y;
        // Aligns the block of cells as a whole: the space it leaves free is multiplied by the
        // alignment share and put before it.
        float startX = padding.left + (size.X - padding.horizontal - usedW) * AlignFraction(0);
        float startY = padding.top + (size.Y - padding.vertical - usedH) * AlignFraction(1);
        bool right = startCorner is Corner.UpperRight or Corner.LowerRight;
        bool bottom = startCorner is Corner.LowerLeft or Corner.LowerRight;
        for (int i = 0; i < kids.Count; i++)
        {
            int col, row;
            // The start axis decides which index runs fastest. With 3 columns, child 4 lands in
            // column 1 of row 1 when rows are filled first.
            if (startAxis == Axis.Horizontal) { col = i % cols; row = i / cols; }
            else { row = i % rows; col = i / rows; }
            // Starting from the right or the bottom mirrors the index: in 3 columns, column 0
            // becomes 2. A last row that is not full then gathers at the right.
            if (right) col = cols - 1 - col;
            if (bottom) row = rows - 1 - row;
            // Cells have one fixed size, so the children's own preferred sizes are not consulted.
            SetChildAlongAxis(kids[i], 0, startX + col * (cellSize.X + spacing.X), cellSize.X);
            SetChildAlongAxis(kids[i], 1, startY + row * (cellSize.Y + spacing.Y), cellSize.Y);
        }
    }
}

/// <summary>Sizes its object to what its layout or label asks for.</summary>
public sealed class ContentSizeFitter : Behaviour
{
    public enum FitMode { Unconstrained, MinSize, PreferredSize }

    private int _signature;

    public FitMode horizontalFit { get; set; }
    public FitMode verticalFit { get; set; }

    /// <summary>
    /// Width goes first, because the preferred height measured afterwards may depend on the new
    /// width. Differences up to 0.001 are left alone, so rounding does not write the transform
    /// again and again.
    /// </summary>
    internal void Fit()
    {
        var t = transform;
        if (horizontalFit != FitMode.Unconstrained)
        {
            float w = horizontalFit == FitMode.MinSize ? LayoutUtility.GetMinWidth(t) : LayoutUtility.GetPreferredWidth(t);
            if (Math.Abs(t.size.X - w) > 0.001f) t.SetSizeWithCurrentAnchors(true, w);
        }
        if (verticalFit != FitMode.Unconstrained)
        {
            float h = verticalFit == FitMode.MinSize ? LayoutUtility.GetMinHeight(t) : LayoutUtility.GetPreferredHeight(t);
            if (Math.Abs(t.size.Y - h) > 0.001f) t.SetSizeWithCurrentAnchors(false, h);
        }
    }

    protected internal override void OnEnable() => _signature = 0;

    protected internal override void LateUpdate()
    {
        if (GetComponent<LayoutGroup>() is { enabled: true }) return; // the group's pass fits it
        var h = new HashCode();
        // Only the parent's size and the label's text and font size are watched. The fitter's own
        // size is left out, so its own resizing does not trigger it again and the hash taken
        // before Fit can be stored.
        h.Add(transform.ParentSize);
        if (GetComponent<Text>() is { } txt) { h.Add(txt.text); h.Add(txt.fontSize); }
        int sig = h.ToHashCode();
        if (sig == _signature) return;
        Fit();
        _signature = sig;
    }
}

/// <summary>Runs layouts at once instead of waiting for the end of the frame.</summary>
public static class LayoutRebuilder
{
    /// <summary>Fits and lays out a rectangle and everything below it, parents before children.</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform rect)
    {
        if (rect is null || rect.IsDestroyed) return;
        // Sizes depend on the children, places on the parent: fit from the leaves up, then place from the top down.
        FitUp(rect.gameObject);
        PlaceDown(rect.gameObject);
        // Placement may have changed widths, and with them the heights that wrapped labels ask
        // for, so the fitters run once more.
        FitUp(rect.gameObject);
    }

    /// <summary>
    /// Rebuilds at once instead of queuing, so each call costs a full pass over the subtree.
    /// </summary>
    public static void MarkLayoutForRebuild(RectTransform rect) => ForceRebuildLayoutImmediate(rect);

    /// <summary>
    /// Children are fitted before their parent, whose wanted size may be built from theirs.
    /// Inactive branches are skipped.
    /// </summary>
    private static void FitUp(GameObject go)
    {
        foreach (var ch in go.Children) if (ch.activeSelf) FitUp(ch);
        if (go.GetComponent<ContentSizeFitter>() is { enabled: true } f) f.Fit();
    }

    /// <summary>
    /// The object takes its own size before its group divides that size, and the children follow
    /// once they have been placed. A child's fitter therefore runs after the parent's group and can
    /// replace the size the group gave it.
    /// </summary>
    private static void PlaceDown(GameObject go)
    {
        if (go.GetComponent<ContentSizeFitter>() is { enabled: true } f) f.Fit();
        if (go.GetComponent<LayoutGroup>() is { enabled: true } g) g.SetLayout();
        foreach (var ch in go.Children) if (ch.activeSelf) PlaceDown(ch);
    }
}

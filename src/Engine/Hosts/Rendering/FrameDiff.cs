using System.Numerics;

namespace Engine;

/// <summary>What changed since the last frame: nothing, the few areas found, or too much to draw in part.</summary>
internal enum FrameChange { None, Small, All }

/// <summary>
/// Compares a frame's calls with the last frame's, knowing nothing of the GPU: which areas of
/// the window they differ in, and how many of their first and last calls they share.
/// </summary>
internal static class FrameDiff
{
    /// <summary>
    /// The areas, filled into <paramref name="damage"/>, this frame's calls differ in from the
    /// last frame's, over both frames: calls at the same place in both that differ, or the calls
    /// between the two frames' common start and end when calls came or went. A clear or a clip
    /// that came or went changes more than its own area, and a frame whose clips do not pair up
    /// is drawn whole.
    /// </summary>
    public static FrameChange Changed(CommandList now, CommandList last, Vector2 size, List<Rect> damage)
    {
        damage.Clear();
        if (!ClipsPair(now) || !ClipsPair(last)) return FrameChange.All;
        bool Add(CommandList list, int i, bool sameCount)
        {
            var op = list.Commands[i].Op;
            if (op == DrawOp.Clear || (!sameCount && op is DrawOp.PushClip or DrawOp.PopClip)) return false;
            if (op != DrawOp.PopClip) AddDamage(damage, list.Bounds(i), size);
            return true;
        }
        int a = now.Count, b = last.Count;
        if (a == b)
        {
            for (int i = 0; i < a; i++)
            {
                if (now.Same(i, last, i)) continue;
                if (now.Commands[i].Op != last.Commands[i].Op || !Add(now, i, true) || !Add(last, i, true)) return FrameChange.All;
            }
        }
        else
        {
            int head = 0, n = Math.Min(a, b);
            while (head < n && now.Same(head, last, head)) head++;
            int tail = 0;
            while (tail < n - head && now.Same(a - 1 - tail, last, b - 1 - tail)) tail++;
            for (int i = head; i < a - tail; i++) if (!Add(now, i, false)) return FrameChange.All;
            for (int i = head; i < b - tail; i++) if (!Add(last, i, false)) return FrameChange.All;
        }
        if (damage.Count == 0) return FrameChange.None;
        if (damage.Count > PictureTuning.MostDamagedAreas)
        {
            var all = damage[0];
            foreach (var r in damage) all = RectMath.Union(all, r);
            damage.Clear();
            damage.Add(all);
        }
        float area = 0;
        foreach (var r in damage) area += r.width * r.height;
        return area <= PictureTuning.MostPartlyRedrawn * size.X * size.Y ? FrameChange.Small : FrameChange.All;
    }

    /// <summary>
    /// The first calls a picture of them can hold: they go on until a large change, or one that
    /// changes the calls' order, and end where no clip is open. Small changes among them are
    /// listed in <paramref name="changes"/> (the call, its area then and now).
    /// </summary>
    public static (int Calls, float Cover) SharedStart(CommandList now, CommandList last, Vector2 size, List<(int Index, Rect Old, Rect New)> changes)
    {
        float window = size.X * size.Y;
        int depth = 0, cut = 0, n = Math.Min(now.Count, last.Count);
        float covered = 0, coveredAtCut = 0;
        changes.Clear();
        for (int i = 0; i < n; i++)
        {
            var op = now.Commands[i].Op;
            if (!now.Same(i, last, i))
            {
                if (op != last.Commands[i].Op || op is DrawOp.Clear or DrawOp.PushClip or DrawOp.PopClip) break;
                Rect then = last.Bounds(i), fresh = now.Bounds(i);
                if (RectMath.Area(fresh, size) > PictureTuning.LeastLargeChange * window || RectMath.Area(then, size) > PictureTuning.LeastLargeChange * window) break;
                changes.Add((i, then, fresh));
            }
            if (op == DrawOp.PushClip) depth++;
            else if (op == DrawOp.PopClip) depth--;
            else if (op == DrawOp.Clear) covered += window;
            else covered += RectMath.Area(now.Bounds(i), size);
            if (depth == 0) { cut = i + 1; coveredAtCut = covered; }
        }
        return (cut, coveredAtCut);
    }

    /// <summary>How many of the last calls, after <paramref name="from"/>, both frames end with, back to where no clip is open; a clear ends them.</summary>
    public static int SharedEnd(CommandList now, CommandList last, int from)
    {
        int a = now.Count, b = last.Count;
        int tail = 0, depth = 0, top = 0;
        while (tail < a - from && tail < b && now.Same(a - 1 - tail, last, b - 1 - tail))
        {
            var op = now.Commands[a - 1 - tail].Op;
            if (op == DrawOp.Clear) break;
            if (op == DrawOp.PopClip) depth++;
            else if (op == DrawOp.PushClip) depth--;
            tail++;
            if (depth == 0) top = tail;
        }
        return top;
    }

    /// <summary>Adds an area in whole window pixels, with a margin for filtering and rounding, merged with the areas it meets.</summary>
    public static void AddDamage(List<Rect> damage, Rect r, Vector2 size)
    {
        if (RectMath.WholePixels(r, size) is not { } add) return;
        for (int i = 0; i < damage.Count; i++)
        {
            if (!RectMath.Overlaps(damage[i], add)) continue;
            add = RectMath.Union(add, damage[i]);
            damage.RemoveAt(i);
            // The grown area may now meet one passed over.
            i = -1;
        }
        damage.Add(add);
    }

    private static bool ClipsPair(CommandList list)
    {
        int depth = 0;
        foreach (ref readonly var c in list.Commands)
        {
            if (c.Op == DrawOp.PushClip) depth++;
            else if (c.Op == DrawOp.PopClip && --depth < 0) return false;
        }
        return depth == 0;
    }
}

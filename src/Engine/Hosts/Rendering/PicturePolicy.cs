using System.Numerics;
using Rl = Raylib_cs.Raylib;
using RenderTexture = Raylib_cs.RenderTexture2D;
using RlColor = Raylib_cs.Color;
using Rlgl = Raylib_cs.Rlgl;

namespace Engine;

/// <summary>
/// Puts a recorded frame on the screen as cheaply as it can while it looks drawn whole: the kept
/// picture of the last frame when nothing changed, that picture with the changed parts drawn
/// again when little did, or, when much changed, a picture of the first calls both frames share
/// (the base) with the rest drawn over it, and a picture of the last calls they share (the top)
/// laid over that. Each choice is made by <see cref="FrameDiff"/>; the figures are in
/// <see cref="PictureTuning"/>.
/// </summary>
internal sealed class PicturePolicy : IDisposable
{
    private readonly RaylibDrawing _drawing;
    private readonly RenderTargetPool _pool = new();
    private readonly List<Rect> _damage = new();
    private readonly List<(int Index, Rect Old, Rect New)> _baseChanges = new();
    private CommandList _now = null!, _last = null!;

    private RenderTexture? _kept;
    private RenderTexture? _base;
    private int _baseCalls;
    private RenderTexture? _top;
    private int _topCalls;
    private Rect _topArea;
    /// <summary>The largest rectangle the top picture covers wholly, where nothing under it shows; null when small.</summary>
    private Rect? _topOpaque;
    private int _baseStreak, _baseRest, _topStreak, _topRest;

    public PicturePolicy(RaylibDrawing drawing) => _drawing = drawing;

    /// <summary>Frames shown from the kept picture.</summary>
    public int ReusedFrames { get; private set; }

    /// <summary>Frames of which only a changed part was drawn again over the kept picture.</summary>
    public int PartlyRedrawnFrames { get; private set; }

    /// <summary>Frames shown from the picture of their unchanged first calls.</summary>
    public int FramesOverBase { get; private set; }

    /// <summary>Frames whose last calls were laid from their own picture.</summary>
    public int FramesUnderTop { get; private set; }

    /// <summary>Called at the start of every frame.</summary>
    public void NextFrame() => _pool.NextFrame();

    /// <summary>
    /// Shows the frame <paramref name="now"/> drew, after <paramref name="last"/>.
    /// <paramref name="sameSize"/> says the window kept its size since; while
    /// <paramref name="makePictures"/> is off the frame is drawn straight to the screen and the
    /// pictures held are freed.
    /// </summary>
    public void Show(CommandList now, CommandList last, Vector2 size, bool sameSize, bool makePictures)
    {
        _now = now;
        _last = last;
        var changed = sameSize && makePictures ? FrameDiff.Changed(now, last, size, _damage) : FrameChange.All;
        if (changed != FrameChange.All) DropBase();
        if (changed == FrameChange.None && _kept is { } kept)
        {
            PictureCopy.Show(kept);
            ReusedFrames++;
        }
        else if (changed == FrameChange.None || (changed == FrameChange.Small && _kept is null))
        {
            // A second identical frame, or a small change after a frame drawn straight to the
            // screen, is drawn once more, whole, into the picture later frames show.
            var rt = _pool.Take(size);
            Rlgl.DrawRenderBatchActive();
            Rl.BeginTextureMode(rt);
            Rl.ClearBackground(new RlColor(0, 0, 0, 0));
            Replay();
            Rl.EndTextureMode();
            _kept = rt;
            PictureCopy.Show(rt);
        }
        else if (changed == FrameChange.Small && _kept is { } picture)
        {
            // Only the changed parts are drawn again: the frame is replayed clipped to each, and
            // the rest of the kept picture is the last frame's, made by the very same calls.
            Rlgl.DrawRenderBatchActive();
            Rl.BeginTextureMode(picture);
            foreach (var area in _damage) Replay(area);
            Rl.EndTextureMode();
            PictureCopy.Show(picture);
            PartlyRedrawnFrames++;
        }
        else
        {
            DropKept();
            if (!sameSize || !makePictures || !DrawOverBase(size))
            {
                DropBase();
                if (!makePictures) _pool.FreeSpares();
                Replay();
            }
        }
    }

    /// <summary>Draws the recorded frame, or its calls from <paramref name="from"/> up to <paramref name="to"/>, within <paramref name="area"/> when given.</summary>
    private void Replay(Rect? area = null, int from = 0, int to = int.MaxValue)
    {
        _now.Replay(_drawing, area, from, to);
        _drawing.EndClips();
    }

    private bool DrawOverBase(Vector2 size)
    {
        if (_baseRest > 0) { _baseRest--; return false; }
        _damage.Clear();
        var (cut, cover) = FrameDiff.SharedStart(_now, _last, size, _baseChanges);
        if (cut == 0 || cover < PictureTuning.LeastBaseCover * size.X * size.Y) { _baseStreak = 0; return false; }
        if (_base is { } held && _baseCalls == cut)
        {
            _baseStreak = 0;
            // The picture holds the last frame's first calls: what changed among them is drawn again.
            int kept = _baseCalls;
            foreach (var (i, then, now) in _baseChanges)
                if (i < kept) { FrameDiff.AddDamage(_damage, then, size); FrameDiff.AddDamage(_damage, now, size); }
            if (_damage.Count > 0)
            {
                Rlgl.DrawRenderBatchActive();
                Rl.BeginTextureMode(held);
                foreach (var area in _damage) Replay(area, to: kept);
                Rl.EndTextureMode();
            }
            DrawRest(kept, size, held);
            FramesOverBase++;
            return true;
        }
        DropBase();
        if (++_baseStreak >= PictureTuning.MostPicturesInARow) { _baseStreak = 0; _baseRest = PictureTuning.PictureRest; }
        var rt = _pool.Take(size);
        Rlgl.DrawRenderBatchActive();
        Rl.BeginTextureMode(rt);
        Rl.ClearBackground(new RlColor(0, 0, 0, 0));
        Replay(to: cut);
        Rl.EndTextureMode();
        _base = rt;
        _baseCalls = cut;
        DrawRest(cut, size, rt);
        return true;
    }

    /// <summary>Shows the picture of the frame's first calls, <paramref name="under"/>, and draws the calls from <paramref name="from"/> on over it.</summary>
    private void DrawRest(int from, Vector2 size, RenderTexture under)
    {
        int count = _now.Count;
        int top = FrameDiff.SharedEnd(_now, _last, from);
        if (_topRest > 0) _topRest--;
        if (top < PictureTuning.LeastTopCalls || top == count - from || _topRest > 0)
        {
            _topStreak = 0;
            DropTop();
            PictureCopy.Show(under);
            Replay(from: from);
            return;
        }
        if (_top is { } held && _topCalls == top)
        {
            _topStreak = 0;
            DrawBetween(under, from, count - _topCalls, size);
            LayTop(held, size);
            return;
        }
        DropTop();
        int first = count - top;
        float x0 = size.X, y0 = size.Y, x1 = 0, y1 = 0;
        for (int i = first; i < count; i++)
        {
            if (_now.Commands[i].Op is DrawOp.PushClip or DrawOp.PopClip) continue;
            var r = _now.Bounds(i);
            x0 = Math.Min(x0, r.x); y0 = Math.Min(y0, r.y); x1 = Math.Max(x1, r.x + r.width); y1 = Math.Max(y1, r.y + r.height);
        }
        x0 = Math.Max(0, MathF.Floor(x0) - 2); y0 = Math.Max(0, MathF.Floor(y0) - 2);
        x1 = Math.Min(size.X, MathF.Ceiling(x1) + 2); y1 = Math.Min(size.Y, MathF.Ceiling(y1) + 2);
        if (x1 <= x0 || y1 <= y0)
        {
            PictureCopy.Show(under);
            Replay(from: from);
            return;
        }
        if (++_topStreak >= PictureTuning.MostPicturesInARow) { _topStreak = 0; _topRest = PictureTuning.PictureRest; }
        var rt = _pool.Take(size);
        Rlgl.DrawRenderBatchActive();
        Rl.BeginTextureMode(rt);
        Rl.ClearBackground(new RlColor(0, 0, 0, 0));
        // Colour blends as on the screen; coverage adds up, so the picture is laid on premultiplied.
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Rl.BeginBlendMode(Raylib_cs.BlendMode.CustomSeparate);
        Replay(from: first);
        Rl.EndBlendMode();
        Rl.EndTextureMode();
        _top = rt;
        _topCalls = top;
        _topArea = new Rect(x0, y0, x1 - x0, y1 - y0);
        _topOpaque = PictureCopy.OpaqueWithin(rt, _topArea, size);
        DrawBetween(under, from, first, size);
        LayTop(rt, size);
    }

    private const int GlOne = 1, GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlFuncAdd = 0x8006;

    /// <summary>
    /// Shows the first calls' picture and draws the calls between it and the top picture, leaving
    /// out what lies under the top picture's opaque part: there the top alone shows.
    /// </summary>
    private void DrawBetween(RenderTexture under, int from, int to, Vector2 size)
    {
        if (_topOpaque is not { } o)
        {
            PictureCopy.Show(under);
            Replay(from: from, to: to);
            return;
        }
        Span<Rect> around = stackalloc Rect[4];
        RectMath.Bands(new Rect(0, 0, size.X, size.Y), o, around);
        PictureCopy.ToScreen(under, around, size);
        foreach (var r in around)
            if (r.width > 0 && r.height > 0) Replay(r, from, to);
    }

    private void LayTop(RenderTexture rt, Vector2 size)
    {
        Rl.BeginBlendMode(Raylib_cs.BlendMode.AlphaPremultiply);
        if (_topOpaque is { } o)
        {
            // The opaque part is copied as it is; only the rest is blended.
            Span<Rect> around = stackalloc Rect[4];
            RectMath.Bands(_topArea, o, around);
            foreach (var r in around)
                if (r.width > 0 && r.height > 0) PictureCopy.Lay(rt, r, size);
            Rl.EndBlendMode();
            PictureCopy.ToScreen(rt, [o], size);
        }
        else
        {
            PictureCopy.Lay(rt, _topArea, size);
            Rl.EndBlendMode();
        }
        FramesUnderTop++;
    }

    private void DropTop()
    {
        Release(ref _top);
        _topCalls = 0;
    }

    private void DropBase()
    {
        DropTop();
        Release(ref _base);
        _baseCalls = 0;
    }

    private void DropKept() => Release(ref _kept);

    private void Release(ref RenderTexture? picture)
    {
        if (picture is not { } held) return;
        // The batch may still hold quads that read it.
        Rlgl.DrawRenderBatchActive();
        _pool.Release(held);
        picture = null;
    }

    public void Dispose()
    {
        DropKept();
        DropBase();
        _pool.Dispose();
    }
}

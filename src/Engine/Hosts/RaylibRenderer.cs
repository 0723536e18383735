using System.Numerics;
using System.Runtime.InteropServices;
using Rl = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;
using RlFont = Raylib_cs.Font;
using RlImage = Raylib_cs.Image;
using RlTexture = Raylib_cs.Texture2D;
using Rlgl = Raylib_cs.Rlgl;

namespace Engine;

/// <summary>
/// Draws through raylib. Needs an open window. Textures are uploaded on first use and again
/// when their version changes; smooth ones carry their smaller levels, so a sprite drawn small
/// stays clean. Glyph atlases are built only at the sizes of <see cref="UI.Fonts.AtlasSize"/>, a
/// size between them drawn scaled down from the next larger one, and the least recently used are
/// freed past <see cref="MaxFontAtlases"/>. Clip rectangles are in the same
/// window pixels as everything else (top-left origin) and nest by intersection.
/// </summary>
public sealed class RaylibRenderer : IRenderer, IDisposable
{
    private sealed class TextureEntry
    {
        public RlTexture Gpu;
        public int Version;
        public bool Smooth;
        /// <summary>The level of the texture's chain the GPU copy starts at (0 the full size).</summary>
        public int BaseLevel;
        /// <summary>The frame this texture was last drawn in or part of the picture shown.</summary>
        public long LastUsed;
        /// <summary>Handed to code that draws beside the renderer, which may hold it: never freed as undrawn.</summary>
        public bool Pinned;
        public required WeakReference<Texture2D> Owner;
    }

    private readonly Dictionary<int, TextureEntry> _textures = new();
    private sealed class FontEntry
    {
        public RlFont Gpu;
        public long LastUse;
        /// <summary>The characters the atlas holds.</summary>
        public required HashSet<int> Held;
    }

    /// <summary>
    /// Atlases up to this size start with the Latin-1 letters of the four languages; larger ones
    /// (titles, the logo) start with none. Either way a character is added, and the atlas built
    /// again, the first time a text needs it, so no atlas holds the whole font at a large size.
    /// </summary>
    public const int LatinAtlasUpTo = 48;

    private readonly Dictionary<FontAsset, HashSet<int>> _fontChars = new(ReferenceEqualityComparer.Instance);

    /// <summary>Glyph atlases kept at once; past it the least recently used is freed.</summary>
    public const int MaxFontAtlases = 48;

    private readonly Dictionary<(FontAsset Font, int Size), FontEntry> _fonts = new();
    private long _fontUses;
    private readonly Stack<(int X, int Y, int W, int H)> _clips = new();
    private Vector2? _targetSize;
    private int _uploadsSinceSweep;
    private int _framesSinceTrim;

    /// <summary>How often pixels uploaded before they could be read again are let go, and the native heap trimmed.</summary>
    private const int TrimEveryFrames = 120;

    public Vector2 Size => _targetSize ?? new Vector2(Rl.GetScreenWidth(), Rl.GetScreenHeight());

    /// <summary>GPU textures currently held, for tests.</summary>
    public int CachedTextureCount => _textures.Count;
    public int CachedFontCount => _fonts.Count;
    /// <summary>Glyph atlases built since this renderer was made (each one stalls the frame it is built in).</summary>
    internal int FontAtlasBuilds { get; private set; }

    private bool _stateSet;

    public RaylibRenderer() => NativeHeap.MapLargeBlocks();

    // Corners may come in either winding, so faces are never culled.
    private void EnsureState()
    {
        if (_stateSet) return;
        _stateSet = true;
        Rlgl.DisableBackfaceCulling();
    }

    private static RlColor C(Color c) => new(c.R8, c.G8, c.B8, c.A8);

    public void Clear(Color color)
    {
        if (_recording) { Record(new Cmd { Op = Op.Clear, Color = color }); return; }
        Rl.ClearBackground(C(color));
    }

    public void DrawQuad(ReadOnlySpan<Vector2> corners, Color color)
    {
        if (corners.Length < 3) return;
        if (_recording) { Record(new Cmd { Op = Op.Quad, Color = color }, corners); return; }
        DoQuad(corners, color);
    }

    private void DoQuad(ReadOnlySpan<Vector2> corners, Color color)
    {
        var c = C(color);
        EnsureState();
        for (int i = 1; i + 1 < corners.Length; i++) Rl.DrawTriangle(corners[0], corners[i], corners[i + 1], c);
    }

    public void DrawTexturedQuad(Texture2D texture, Rect source, ReadOnlySpan<Vector2> corners, Color tint)
    {
        if (corners.Length != 4) return;
        if (_recording)
        {
            Record(new Cmd { Op = Op.Texture, Color = tint, Texture = texture, Version = texture.Version, Smooth = texture.Smooth, Source = source }, corners);
            return;
        }
        DoTexturedQuad(texture, source, corners, tint);
    }

    private void DoTexturedQuad(Texture2D texture, Rect source, ReadOnlySpan<Vector2> corners, Color tint)
    {
        int finest = FinestLevelRead(texture, source, corners);
        // A quad that covers no pixel draws nothing.
        if (finest == int.MaxValue) return;
        var gpu = Upload(texture, finest);
        float w = texture.Width, h = texture.Height;
        float u0 = source.x / w, v0 = source.y / h, u1 = (source.x + source.width) / w, v1 = (source.y + source.height) / h;
        var t = C(tint);
        EnsureState();
        Rlgl.SetTexture(gpu.Id);
        Rlgl.Begin((int)Raylib_cs.DrawMode.Quads);
        Rlgl.Color4ub(t.R, t.G, t.B, t.A);
        Rlgl.Normal3f(0, 0, 1);
        Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex2f(corners[0].X, corners[0].Y);
        Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex2f(corners[3].X, corners[3].Y);
        Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex2f(corners[2].X, corners[2].Y);
        Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex2f(corners[1].X, corners[1].Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    public void DrawText(FontAsset font, string text, Vector2 position, float pixelSize, Color color)
    {
        if (string.IsNullOrEmpty(text) || pixelSize <= 0) return;
        if (_recording) { Record(new Cmd { Op = Op.Text, Color = color, Font = font, Text = text, A = position, Size = pixelSize, ScaleX = 1f }); return; }
        DoText(font, text, position, pixelSize, color);
    }

    private void DoText(FontAsset font, string text, Vector2 position, float pixelSize, Color color)
    {
        // Spacing 0: any extra spacing breaks joined scripts.
        Rl.DrawTextEx(GetFont(font, pixelSize, text), text, position, DrawnSize(pixelSize), 0, C(color));
    }

    public void DrawText(FontAsset font, string text, Vector2 position, float pixelSize, Color color, float rotation, float scaleX = 1f, Vector2? pivot = null)
    {
        if (_recording)
        {
            if (string.IsNullOrEmpty(text) || pixelSize <= 0) return;
            Record(new Cmd { Op = Op.TextTurned, Color = color, Font = font, Text = text, A = position, Size = pixelSize, Rotation = rotation, ScaleX = scaleX, HasPivot = pivot.HasValue, B = pivot ?? default });
            return;
        }
        DoText(font, text, position, pixelSize, color, rotation, scaleX, pivot);
    }

    private void DoText(FontAsset font, string text, Vector2 position, float pixelSize, Color color, float rotation, float scaleX, Vector2? pivot)
    {
        if (MathF.Abs(scaleX - 1f) < 0.0005f)
        {
            if (rotation == 0f && pivot is null) { if (!string.IsNullOrEmpty(text) && pixelSize > 0) DoText(font, text, position, pixelSize, color); return; }
            if (string.IsNullOrEmpty(text) || pixelSize <= 0) return;
            var about = pivot ?? position;
            Rl.DrawTextPro(GetFont(font, pixelSize, text), text, about, about - position, rotation, DrawnSize(pixelSize), 0, C(color));
            return;
        }
        if (string.IsNullOrEmpty(text) || pixelSize <= 0 || scaleX <= 0f) return;
        var f = GetFont(font, pixelSize, text);
        var p = pivot ?? position;
        // Squeezed along the text's own line: glyphs and advances narrow together, heights stay.
        Rlgl.PushMatrix();
        Rlgl.Translatef(p.X, p.Y, 0);
        if (rotation != 0f) Rlgl.Rotatef(rotation, 0, 0, 1);
        Rlgl.Scalef(scaleX, 1, 1);
        Rlgl.Translatef(position.X - p.X, position.Y - p.Y, 0);
        Rl.DrawTextEx(f, text, Vector2.Zero, DrawnSize(pixelSize), 0, C(color));
        Rlgl.PopMatrix();
    }

    private static float DrawnSize(float pixelSize) => Math.Max(1, MathF.Round(pixelSize));

    /// <summary>The width and height raylib gives the text, in pixels.</summary>
    public Vector2 MeasureText(FontAsset font, string text, float pixelSize)
        => Rl.MeasureTextEx(GetFont(font, pixelSize, text), text, DrawnSize(pixelSize), 0);

    public void DrawLine(Vector2 from, Vector2 to, float thickness, Color color)
    {
        if (_recording) { Record(new Cmd { Op = Op.Line, Color = color, A = from, B = to, Size = thickness }); return; }
        Rl.DrawLineEx(from, to, thickness, C(color));
    }

    public void DrawCircle(Vector2 center, float radius, Color color)
    {
        if (_recording) { Record(new Cmd { Op = Op.Circle, Color = color, A = center, Size = radius }); return; }
        Rl.DrawCircleV(center, radius, C(color));
    }

    public void PushClip(Rect pixels)
    {
        if (_recording) { Record(new Cmd { Op = Op.PushClip, Source = pixels }); return; }
        DoPushClip(pixels);
    }

    private void DoPushClip(Rect pixels)
    {
        int x0 = (int)MathF.Floor(pixels.x), y0 = (int)MathF.Floor(pixels.y);
        int x1 = (int)MathF.Ceiling(pixels.x + pixels.width), y1 = (int)MathF.Ceiling(pixels.y + pixels.height);
        if (_clips.TryPeek(out var outer))
        {
            x0 = Math.Max(x0, outer.X); y0 = Math.Max(y0, outer.Y);
            x1 = Math.Min(x1, outer.X + outer.W); y1 = Math.Min(y1, outer.Y + outer.H);
        }
        var r = (x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
        _clips.Push(r);
        ApplyClip();
    }

    public void PopClip()
    {
        if (_recording) { Record(new Cmd { Op = Op.PopClip }); return; }
        DoPopClip();
    }

    private void DoPopClip()
    {
        if (_clips.Count == 0) return;
        _clips.Pop();
        ApplyClip();
    }

    private void ApplyClip()
    {
        if (_clips.TryPeek(out var r)) Rl.BeginScissorMode(r.X, r.Y, r.W, r.H);
        else Rl.EndScissorMode();
    }

    /// <summary>Called by the host at the start of every frame: a clip left open by a faulty draw ends here.</summary>
    public void BeginFrame()
    {
        if (_recording) EndFrame();
        if (_clips.Count > 0) { _clips.Clear(); Rl.EndScissorMode(); }
        if (++_uploadsSinceSweep >= 600) { _uploadsSinceSweep = 0; SweepDeadTextures(); }
        if (++_framesSinceTrim >= TrimEveryFrames) { _framesSinceTrim = 0; LetGoOfHeldPixels(); LetGoOfUndrawnTextures(); NativeHeap.TrimSoon(); }
        if (_spare.Count > 0 && ++_framesSinceSpareUse >= SpareFrames) FreeSpares();
        _frames++;
        if (ReuseUnchangedFrames) _recording = true;
    }

    /// <summary>
    /// Keep each frame's calls and, when a frame makes exactly the calls of the one before (same
    /// textures at the same versions, same texts, same window size), show the picture kept from
    /// it instead of drawing it again. The host turns this on; <see cref="EndFrame"/> shows the frame.
    /// </summary>
    public bool ReuseUnchangedFrames { get; set; }

    /// <summary>
    /// Whether pictures of frames may be kept now; while off, every frame is drawn straight to the
    /// screen and the pictures held are freed. The host turns it off while a scene loads, when
    /// memory is at its highest.
    /// </summary>
    public bool MakePictures { get; set; } = true;

    /// <summary>Frames shown from the kept picture since this renderer was made, for tests and benchmarks.</summary>
    public int ReusedFrames { get; private set; }

    /// <summary>Frames of which only a changed part was drawn again over the kept picture, for tests and benchmarks.</summary>
    public int PartlyRedrawnFrames { get; private set; }

    /// <summary>
    /// A frame whose changes cover at most this share of the window draws only that part again,
    /// over the kept picture; a larger change is cheaper drawn whole.
    /// </summary>
    private const float MostPartlyRedrawn = 0.5f;

    /// <summary>Called by the host after the app drew: puts the recorded frame on the screen.</summary>
    public void EndFrame()
    {
        if (!_recording) return;
        _recording = false;
        var size = new Vector2(Rl.GetScreenWidth(), Rl.GetScreenHeight());
        bool sized = size == _lastSize && size.X >= 1 && size.Y >= 1;
        var changed = sized && MakePictures ? Changed(size) : Change.All;
        if (changed != Change.All) DropBase();
        if (changed == Change.None && _kept is { } kept)
        {
            ShowKept(kept);
            ReusedFrames++;
        }
        else if (changed == Change.None || (changed == Change.Small && _kept is null))
        {
            // A second identical frame, or a small change after a frame drawn straight to the
            // screen, is drawn once more, whole, into the picture later frames show.
            var rt = LoadPicture(size);
            Rlgl.DrawRenderBatchActive();
            Rl.BeginTextureMode(rt);
            Rl.ClearBackground(new RlColor(0, 0, 0, 0));
            Replay();
            Rl.EndTextureMode();
            _kept = rt;
            ShowKept(rt);
        }
        else if (changed == Change.Small && _kept is { } picture)
        {
            // Only the changed parts are drawn again: the frame is replayed clipped to each, and
            // the rest of the kept picture is the last frame's, made by the very same calls.
            Rlgl.DrawRenderBatchActive();
            Rl.BeginTextureMode(picture);
            foreach (var area in _damage) Replay(area);
            Rl.EndTextureMode();
            ShowKept(picture);
            PartlyRedrawnFrames++;
        }
        else
        {
            DropKept();
            if (!sized || !MakePictures || !DrawOverBase(size))
            {
                DropBase();
                if (!MakePictures) FreeSpares();
                Replay();
            }
        }
        _lastSize = size;
        (_cmds, _lastCmds) = (_lastCmds, _cmds);
        (_points, _lastPoints) = (_lastPoints, _points);
        _cmds.Clear();
        _points.Clear();
    }

    /// <summary>
    /// A frame that changes much but starts with the calls the last one started with (a menu
    /// under a turning backdrop) shows a picture of those first calls and draws only the rest
    /// over it. The picture is made when those calls cover the window more than this many times
    /// over: below that, drawing them costs little more than showing it.
    /// </summary>
    private const float LeastBaseCover = 1.5f;

    private Raylib_cs.RenderTexture2D? _base;
    private int _baseCalls;

    /// <summary>
    /// A picture made again in this many frames in a row (an intro where everything moves) costs
    /// more than it saves: none of its kind is made for the next <see cref="PictureRest"/> frames.
    /// </summary>
    private const int MostPicturesInARow = 3, PictureRest = 30;
    private int _baseStreak, _baseRest, _topStreak, _topRest;

    /// <summary>Pictures let go, kept for the next one of their size: making and freeing them frame after frame would grow the C heap.</summary>
    private readonly List<Raylib_cs.RenderTexture2D> _spare = new();
    private int _framesSinceSpareUse;

    /// <summary>Spares unused for this many frames are freed.</summary>
    private const int SpareFrames = 120;

    private void ReleasePicture(Raylib_cs.RenderTexture2D rt)
    {
        _framesSinceSpareUse = 0;
        if (_spare.Count < 3) _spare.Add(rt);
        else Rl.UnloadRenderTexture(rt);
    }

    private void FreeSpares()
    {
        if (_spare.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        foreach (var rt in _spare) Rl.UnloadRenderTexture(rt);
        _spare.Clear();
        NativeHeap.TrimSoon();
    }

    /// <summary>A window-sized picture to draw into, a spare if one fits; its pixels are whatever it held.</summary>
    private Raylib_cs.RenderTexture2D LoadPicture(Vector2 size)
    {
        int w = (int)size.X, h = (int)size.Y;
        int i = _spare.FindIndex(r => r.Texture.Width == w && r.Texture.Height == h);
        if (i >= 0)
        {
            var rt = _spare[i];
            _spare.RemoveAt(i);
            _framesSinceSpareUse = 0;
            return rt;
        }
        return LoadColorTarget(w, h);
    }

    private readonly List<(int Index, Rect Old, Rect New)> _baseChanges = new();

    /// <summary>Frames shown from the picture of their unchanged first calls, for tests and benchmarks.</summary>
    public int FramesOverBase { get; private set; }

    /// <summary>A changed call covering more than this share of the window ends the calls the picture of the first calls can hold.</summary>
    private const float LeastLargeChange = 0.25f;

    private bool DrawOverBase(Vector2 size)
    {
        if (_baseRest > 0) { _baseRest--; return false; }
        var a = CollectionsMarshal.AsSpan(_cmds);
        var b = CollectionsMarshal.AsSpan(_lastCmds);
        var pa = CollectionsMarshal.AsSpan(_points);
        var pb = CollectionsMarshal.AsSpan(_lastPoints);
        float window = size.X * size.Y;
        // The first calls go on until a large change, or one that changes the calls' order;
        // small changes among them are drawn again in the picture, as a still frame's are.
        // The picture ends where no clip is open.
        int depth = 0, cut = 0, n = Math.Min(a.Length, b.Length);
        float covered = 0, coveredAtCut = 0;
        _damage.Clear();
        var changes = _baseChanges;
        changes.Clear();
        for (int i = 0; i < n; i++)
        {
            ref readonly var c = ref a[i];
            if (!Same(c, pa, b[i], pb))
            {
                if (c.Op != b[i].Op || c.Op is Op.Clear or Op.PushClip or Op.PopClip) break;
                var now = Bounds(c, pa.Slice(c.First, c.Count));
                var then = Bounds(b[i], pb.Slice(b[i].First, b[i].Count));
                if (Area(now, size) > LeastLargeChange * window || Area(then, size) > LeastLargeChange * window) break;
                changes.Add((i, then, now));
            }
            if (c.Op == Op.PushClip) depth++;
            else if (c.Op == Op.PopClip) depth--;
            else if (c.Op == Op.Clear) covered += window;
            else covered += Area(Bounds(c, pa.Slice(c.First, c.Count)), size);
            if (depth == 0) { cut = i + 1; coveredAtCut = covered; }
        }
        if (cut == 0 || coveredAtCut < LeastBaseCover * window) { _baseStreak = 0; return false; }
        if (_base is { } held && _baseCalls == cut)
        {
            _baseStreak = 0;
            // The picture holds the last frame's first calls: what changed among them is drawn again.
            int kept = _baseCalls;
            foreach (var (i, then, now) in changes)
                if (i < kept) { AddDamage(then, size); AddDamage(now, size); }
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
        if (++_baseStreak >= MostPicturesInARow) { _baseStreak = 0; _baseRest = PictureRest; }
        var rt = LoadPicture(size);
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

    /// <summary>
    /// The calls a frame ends with, when they are the ones the last frame ended with (a panel over
    /// a turning backdrop), are laid over the rest from a picture of their own: one quad instead
    /// of many. Fewer than this many are drawn as they are.
    /// </summary>
    private const int LeastTopCalls = 8;

    private Raylib_cs.RenderTexture2D? _top;
    private int _topCalls;
    private Rect _topArea;

    /// <summary>Shows the picture of the frame's first calls, <paramref name="under"/>, and draws the calls from <paramref name="from"/> on over it.</summary>
    private void DrawRest(int from, Vector2 size, Raylib_cs.RenderTexture2D under)
    {
        var a = CollectionsMarshal.AsSpan(_cmds);
        var b = CollectionsMarshal.AsSpan(_lastCmds);
        var pa = CollectionsMarshal.AsSpan(_points);
        var pb = CollectionsMarshal.AsSpan(_lastPoints);
        // The unchanged last calls, back to where no clip is open.
        int tail = 0, depth = 0, top = 0;
        while (tail < a.Length - from && tail < b.Length && Same(a[a.Length - 1 - tail], pa, b[b.Length - 1 - tail], pb))
        {
            var op = a[a.Length - 1 - tail].Op;
            if (op == Op.Clear) break;
            if (op == Op.PopClip) depth++;
            else if (op == Op.PushClip) depth--;
            tail++;
            if (depth == 0) top = tail;
        }
        if (_topRest > 0) _topRest--;
        if (top < LeastTopCalls || top == a.Length - from || _topRest > 0)
        {
            _topStreak = 0;
            DropTop();
            ShowKept(under);
            Replay(from: from);
            return;
        }
        if (_top is { } held && _topCalls == top)
        {
            _topStreak = 0;
            DrawBetween(under, from, a.Length - _topCalls, size);
            LayTop(held, size);
            return;
        }
        DropTop();
        int first = a.Length - top;
        float x0 = size.X, y0 = size.Y, x1 = 0, y1 = 0;
        for (int i = first; i < a.Length; i++)
        {
            if (a[i].Op is Op.PushClip or Op.PopClip) continue;
            var r = Bounds(a[i], pa.Slice(a[i].First, a[i].Count));
            x0 = Math.Min(x0, r.x); y0 = Math.Min(y0, r.y); x1 = Math.Max(x1, r.x + r.width); y1 = Math.Max(y1, r.y + r.height);
        }
        x0 = Math.Max(0, MathF.Floor(x0) - 2); y0 = Math.Max(0, MathF.Floor(y0) - 2);
        x1 = Math.Min(size.X, MathF.Ceiling(x1) + 2); y1 = Math.Min(size.Y, MathF.Ceiling(y1) + 2);
        if (x1 <= x0 || y1 <= y0)
        {
            ShowKept(under);
            Replay(from: from);
            return;
        }
        if (++_topStreak >= MostPicturesInARow) { _topStreak = 0; _topRest = PictureRest; }
        var rt = LoadPicture(size);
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
        _topOpaque = OpaqueWithin(rt, _topArea, size);
        DrawBetween(under, from, first, size);
        LayTop(rt, size);
    }

    /// <summary>The largest rectangle the top picture covers wholly, where nothing under it shows; null when small.</summary>
    private Rect? _topOpaque;

    /// <summary>
    /// Shows the first calls' picture and draws the calls between it and the top picture, leaving
    /// out what lies under the top picture's opaque part: there the top alone shows.
    /// </summary>
    private void DrawBetween(Raylib_cs.RenderTexture2D under, int from, int to, Vector2 size)
    {
        if (_topOpaque is not { } o)
        {
            ShowKept(under);
            Replay(from: from, to: to);
            return;
        }
        Span<Rect> around = stackalloc Rect[4];
        Bands(new Rect(0, 0, size.X, size.Y), o, around);
        CopyToScreen(under, around, size);
        foreach (var r in around)
            if (r.width > 0 && r.height > 0) Replay(r, from, to);
    }

    /// <summary>The largest whole-pixel rectangle within <paramref name="area"/> where the picture is fully opaque, if it is worth leaving out.</summary>
    private static unsafe Rect? OpaqueWithin(Raylib_cs.RenderTexture2D rt, Rect area, Vector2 size)
    {
        Rlgl.DrawRenderBatchActive();
        var img = Rl.LoadImageFromTexture(rt.Texture);
        try
        {
            if (img.Format != Raylib_cs.PixelFormat.UncompressedR8G8B8A8) return null;
            int w = img.Width, h = img.Height;
            var px = (byte*)img.Data;
            int ax = (int)area.x, ay = (int)area.y, aw = (int)area.width, ah = (int)area.height;
            var heights = new int[aw + 1];
            var stack = new int[aw + 1];
            long best = 0;
            (int X, int Y, int W, int H) found = default;
            for (int ty = ay; ty < ay + ah; ty++)
            {
                // The picture's rows are stored bottom first.
                byte* row = px + (long)(h - 1 - ty) * w * 4;
                for (int i = 0; i < aw; i++) heights[i] = row[(ax + i) * 4 + 3] == 255 ? heights[i] + 1 : 0;
                heights[aw] = 0;
                int sp = 0;
                for (int i = 0; i <= aw; i++)
                {
                    while (sp > 0 && heights[stack[sp - 1]] >= heights[i])
                    {
                        int hgt = heights[stack[--sp]];
                        int left = sp > 0 ? stack[sp - 1] + 1 : 0;
                        long areaPx = (long)hgt * (i - left);
                        if (areaPx > best) { best = areaPx; found = (ax + left, ty - hgt + 1, i - left, hgt); }
                    }
                    stack[sp++] = i;
                }
            }
            return best >= 0.05f * size.X * size.Y ? new Rect(found.X, found.Y, found.W, found.H) : null;
        }
        finally { Rl.UnloadImage(img); }
    }

    private const int GlOne = 1, GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlFuncAdd = 0x8006;

    private void LayTop(Raylib_cs.RenderTexture2D rt, Vector2 size)
    {
        Rl.BeginBlendMode(Raylib_cs.BlendMode.AlphaPremultiply);
        if (_topOpaque is { } o)
        {
            // The opaque part is copied as it is; only the rest is blended.
            Span<Rect> around = stackalloc Rect[4];
            Bands(_topArea, o, around);
            foreach (var r in around)
                if (r.width > 0 && r.height > 0) LayPart(rt, r, size);
            Rl.EndBlendMode();
            CopyToScreen(rt, [o], size);
        }
        else
        {
            LayPart(rt, _topArea, size);
            Rl.EndBlendMode();
        }
        FramesUnderTop++;
    }

    private static void LayPart(Raylib_cs.RenderTexture2D rt, Rect r, Vector2 size)
        // Render targets are stored bottom row first.
        => Rl.DrawTextureRec(rt.Texture, new Raylib_cs.Rectangle(r.x, size.Y - r.y - r.height, r.width, -r.height), new Vector2(r.x, r.y), Raylib_cs.Color.White);

    /// <summary>Frames whose last calls were laid from their own picture, for tests and benchmarks.</summary>
    public int FramesUnderTop { get; private set; }

    private void DropTop()
    {
        if (_top is not { } held) return;
        Rlgl.DrawRenderBatchActive();
        ReleasePicture(held);
        _top = null;
        _topCalls = 0;
    }

    /// <summary>The part of a rectangle inside the window.</summary>
    private static float Area(Rect r, Vector2 size)
    {
        float w = Math.Min(size.X, r.x + r.width) - Math.Max(0, r.x), h = Math.Min(size.Y, r.y + r.height) - Math.Max(0, r.y);
        return w > 0 && h > 0 ? w * h : 0;
    }

    private void DropBase()
    {
        DropTop();
        if (_base is not { } held) return;
        Rlgl.DrawRenderBatchActive();
        ReleasePicture(held);
        _base = null;
        _baseCalls = 0;
    }

    /// <summary>What changed since the last frame: nothing, the few areas in <see cref="_damage"/>, or too much.</summary>
    private enum Change { None, Small, All }

    private readonly List<Rect> _damage = new();

    /// <summary>Changed areas kept apart at most; more are drawn again as the one area around them all.</summary>
    private const int MostDamagedAreas = 8;

    /// <summary>
    /// The area this frame's calls differ in from the last frame's, over both frames: calls at
    /// the same place in both that differ, or the calls between the two frames' common start
    /// and end when calls came or went. A clear or a clip that came or went changes more than
    /// its own area, and a frame whose clips do not pair up is drawn whole.
    /// </summary>
    private Change Changed(Vector2 size)
    {
        var a = CollectionsMarshal.AsSpan(_cmds);
        var b = CollectionsMarshal.AsSpan(_lastCmds);
        var pa = CollectionsMarshal.AsSpan(_points);
        var pb = CollectionsMarshal.AsSpan(_lastPoints);
        _damage.Clear();
        if (!ClipsPair(a) || !ClipsPair(b)) return Change.All;
        bool Add(in Cmd c, ReadOnlySpan<Vector2> pts, bool sameCount)
        {
            if (c.Op == Op.Clear || (!sameCount && c.Op is Op.PushClip or Op.PopClip)) return false;
            if (c.Op != Op.PopClip) AddDamage(Bounds(c, pts.Slice(c.First, c.Count)), size);
            return true;
        }
        if (a.Length == b.Length)
        {
            for (int i = 0; i < a.Length; i++)
            {
                if (Same(a[i], pa, b[i], pb)) continue;
                if (a[i].Op != b[i].Op || !Add(a[i], pa, true) || !Add(b[i], pb, true)) return Change.All;
            }
        }
        else
        {
            int head = 0, n = Math.Min(a.Length, b.Length);
            while (head < n && Same(a[head], pa, b[head], pb)) head++;
            int tail = 0;
            while (tail < n - head && Same(a[a.Length - 1 - tail], pa, b[b.Length - 1 - tail], pb)) tail++;
            for (int i = head; i < a.Length - tail; i++) if (!Add(a[i], pa, false)) return Change.All;
            for (int i = head; i < b.Length - tail; i++) if (!Add(b[i], pb, false)) return Change.All;
        }
        if (_damage.Count == 0) return Change.None;
        if (_damage.Count > MostDamagedAreas)
        {
            var all = _damage[0];
            foreach (var r in _damage) all = Union(all, r);
            _damage.Clear();
            _damage.Add(all);
        }
        float area = 0;
        foreach (var r in _damage) area += r.width * r.height;
        return area <= MostPartlyRedrawn * size.X * size.Y ? Change.Small : Change.All;
    }

    /// <summary>Adds an area in whole window pixels, with a margin for filtering and rounding, merged with the areas it meets.</summary>
    private void AddDamage(Rect r, Vector2 size)
    {
        float x0 = Math.Max(0, MathF.Floor(r.x) - 2), y0 = Math.Max(0, MathF.Floor(r.y) - 2);
        float x1 = Math.Min(size.X, MathF.Ceiling(r.x + r.width) + 2), y1 = Math.Min(size.Y, MathF.Ceiling(r.y + r.height) + 2);
        if (x1 <= x0 || y1 <= y0) return;
        var add = new Rect(x0, y0, x1 - x0, y1 - y0);
        for (int i = 0; i < _damage.Count; i++)
        {
            if (!Overlaps(_damage[i], add)) continue;
            add = Union(add, _damage[i]);
            _damage.RemoveAt(i);
            // The grown area may now meet one passed over.
            i = -1;
        }
        _damage.Add(add);
    }

    private static Rect Union(Rect a, Rect b)
    {
        float x0 = Math.Min(a.x, b.x), y0 = Math.Min(a.y, b.y);
        return new Rect(x0, y0, Math.Max(a.x + a.width, b.x + b.width) - x0, Math.Max(a.y + a.height, b.y + b.height) - y0);
    }

    private static bool ClipsPair(ReadOnlySpan<Cmd> cmds)
    {
        int depth = 0;
        foreach (ref readonly var c in cmds)
        {
            if (c.Op == Op.PushClip) depth++;
            else if (c.Op == Op.PopClip && --depth < 0) return false;
        }
        return depth == 0;
    }

    private static bool Same(in Cmd a, ReadOnlySpan<Vector2> pa, in Cmd b, ReadOnlySpan<Vector2> pb)
        => a.SameAs(b, ignorePlace: true) && pa.Slice(a.First, a.Count).SequenceEqual(pb.Slice(b.First, b.Count));

    /// <summary>Where a call can draw, in window pixels (generous for text, which is measured, not traced).</summary>
    private Rect Bounds(in Cmd c, ReadOnlySpan<Vector2> corners)
    {
        switch (c.Op)
        {
            case Op.Quad or Op.Texture:
            {
                float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
                foreach (var p in corners) { x0 = Math.Min(x0, p.X); y0 = Math.Min(y0, p.Y); x1 = Math.Max(x1, p.X); y1 = Math.Max(y1, p.Y); }
                return new Rect(x0, y0, x1 - x0, y1 - y0);
            }
            case Op.Line:
                return Around(Vector2.Min(c.A, c.B), Vector2.Max(c.A, c.B), c.Size);
            case Op.Circle:
                return Around(c.A, c.A, c.Size);
            case Op.PushClip:
                return c.Source;
            case Op.Text:
            {
                var m = MeasureText(c.Font!, c.Text!, c.Size);
                // Accents and tails may reach past the measured line.
                return Around(c.A, c.A + m, c.Size * 0.5f);
            }
            default:
            {
                // Turned or squeezed text: anywhere within its reach of the point it turns about.
                var m = MeasureText(c.Font!, c.Text!, c.Size) * new Vector2(Math.Max(1f, c.ScaleX), 1f);
                var about = c.HasPivot ? c.B : c.A;
                float reach = ((c.A - about).Length() * Math.Max(1f, c.ScaleX) + m.Length()) + c.Size * 0.5f;
                return Around(about, about, reach);
            }
        }
    }

    private static Rect Around(Vector2 min, Vector2 max, float margin)
        => new(min.X - margin, min.Y - margin, max.X - min.X + 2 * margin, max.Y - min.Y + 2 * margin);

    private enum Op : byte { Clear, Quad, Texture, Text, TextTurned, Line, Circle, PushClip, PopClip }

    /// <summary>One recorded call; corners live in the frame's point list.</summary>
    private struct Cmd
    {
        public Op Op;
        public Color Color;
        public Texture2D? Texture;
        public int Version;
        public bool Smooth;
        public Rect Source;
        public FontAsset? Font;
        public string? Text;
        public Vector2 A, B;
        public float Size, Rotation, ScaleX;
        public bool HasPivot;
        public int First, Count;

        /// <summary>The same call; its corners are compared apart, and where they lie in the list only unless told not to.</summary>
        public readonly bool SameAs(in Cmd o, bool ignorePlace = false)
            => Op == o.Op && Color == o.Color && ReferenceEquals(Texture, o.Texture) && Version == o.Version && Smooth == o.Smooth
               && Source == o.Source && ReferenceEquals(Font, o.Font) && string.Equals(Text, o.Text, StringComparison.Ordinal)
               && A == o.A && B == o.B && Size.Equals(o.Size) && Rotation.Equals(o.Rotation) && ScaleX.Equals(o.ScaleX)
               && HasPivot == o.HasPivot && (ignorePlace || First == o.First) && Count == o.Count;
    }

    private bool _recording;
    private List<Cmd> _cmds = new(), _lastCmds = new();
    private List<Vector2> _points = new(), _lastPoints = new();
    private Vector2 _lastSize;
    private Raylib_cs.RenderTexture2D? _kept;

    private void Record(Cmd cmd, ReadOnlySpan<Vector2> corners = default)
    {
        cmd.First = _points.Count;
        cmd.Count = corners.Length;
        foreach (var c in corners) _points.Add(c);
        _cmds.Add(cmd);
    }

    private bool SameAsLast()
    {
        if (_cmds.Count != _lastCmds.Count || _points.Count != _lastPoints.Count) return false;
        var a = CollectionsMarshal.AsSpan(_cmds);
        var b = CollectionsMarshal.AsSpan(_lastCmds);
        for (int i = 0; i < a.Length; i++) if (!a[i].SameAs(b[i])) return false;
        return CollectionsMarshal.AsSpan(_points).SequenceEqual(CollectionsMarshal.AsSpan(_lastPoints));
    }

    /// <summary>
    /// Draws the recorded frame, or its calls from <paramref name="from"/> up to <paramref name="to"/>;
    /// within <paramref name="area"/> only, when given, leaving out the calls wholly outside it.
    /// </summary>
    private void Replay(Rect? area = null, int from = 0, int to = int.MaxValue)
    {
        var pts = CollectionsMarshal.AsSpan(_points);
        if (area is { } clip) DoPushClip(clip);
        var cmds = CollectionsMarshal.AsSpan(_cmds);
        foreach (ref readonly var c in cmds[from..Math.Min(to, cmds.Length)])
        {
            var corners = pts.Slice(c.First, c.Count);
            if (area is { } within && c.Op is not (Op.Clear or Op.PushClip or Op.PopClip) && !Overlaps(Bounds(c, corners), within)) continue;
            switch (c.Op)
            {
                case Op.Clear: Rl.ClearBackground(C(c.Color)); break;
                case Op.Quad: DoQuad(corners, c.Color); break;
                case Op.Texture: DoTexturedQuad(c.Texture!, c.Source, corners, c.Color); break;
                case Op.Text: DoText(c.Font!, c.Text!, c.A, c.Size, c.Color); break;
                case Op.TextTurned: DoText(c.Font!, c.Text!, c.A, c.Size, c.Color, c.Rotation, c.ScaleX, c.HasPivot ? c.B : null); break;
                case Op.Line: Rl.DrawLineEx(c.A, c.B, c.Size, C(c.Color)); break;
                case Op.Circle: Rl.DrawCircleV(c.A, c.Size, C(c.Color)); break;
                case Op.PushClip: DoPushClip(c.Source); break;
                case Op.PopClip: DoPopClip(); break;
            }
        }
        if (_clips.Count > 0) { _clips.Clear(); Rl.EndScissorMode(); }
    }

    /// <summary>
    /// A render target of colour alone: what is drawn in two dimensions never reads a depth
    /// buffer, and raylib's own targets carry one as large as the picture.
    /// </summary>
    private static unsafe Raylib_cs.RenderTexture2D LoadColorTarget(int width, int height)
    {
        var rt = new Raylib_cs.RenderTexture2D { Id = Rlgl.LoadFramebuffer() };
        rt.Texture = new RlTexture
        {
            Id = Rlgl.LoadTexture(null, width, height, Raylib_cs.PixelFormat.UncompressedR8G8B8A8, 1),
            Width = width, Height = height, Mipmaps = 1, Format = Raylib_cs.PixelFormat.UncompressedR8G8B8A8,
        };
        Rlgl.EnableFramebuffer(rt.Id);
        Rlgl.FramebufferAttach(rt.Id, rt.Texture.Id, Raylib_cs.FramebufferAttachType.ColorChannel0, Raylib_cs.FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.FramebufferComplete(rt.Id);
        Rlgl.DisableFramebuffer();
        return rt;
    }

    private static bool Overlaps(Rect a, Rect b)
        => a.x < b.x + b.width && b.x < a.x + a.width && a.y < b.y + b.height && b.y < a.y + a.height;

    private static void ShowKept(Raylib_cs.RenderTexture2D rt)
    {
        // Copied as it is, pixel for pixel: blending it again would darken what was drawn
        // half-transparent. A framebuffer copy costs the software GL a fraction of a drawn quad.
        var size = new Vector2(rt.Texture.Width, rt.Texture.Height);
        CopyToScreen(rt, [new Rect(0, 0, size.X, size.Y)], size);
    }

    /// <summary>Copies areas of a picture to the same places on the screen, pixel for pixel.</summary>
    private static void CopyToScreen(Raylib_cs.RenderTexture2D from, ReadOnlySpan<Rect> areas, Vector2 size)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(ReadFramebuffer, from.Id);
        Rlgl.BindFramebuffer(DrawFramebuffer, 0);
        foreach (var r in areas)
        {
            if (r.width <= 0 || r.height <= 0) continue;
            // Framebuffer rows count from the bottom; raylib passes the corners on as the GL takes them.
            int x = (int)r.x, y = (int)(size.Y - r.y - r.height), x1 = x + (int)r.width, y1 = y + (int)r.height;
            rlBlitFramebuffer(x, y, x1, y1, x, y, x1, y1, ColorBufferBit);
        }
        Rlgl.BindFramebuffer(Framebuffer, 0);
    }

    /// <summary>The four bands of <paramref name="outer"/> around <paramref name="inner"/>: above, below, left and right; some may be empty.</summary>
    private static void Bands(Rect outer, Rect inner, Span<Rect> into)
    {
        into[0] = new Rect(outer.x, outer.y, outer.width, inner.y - outer.y);
        into[1] = new Rect(outer.x, inner.y + inner.height, outer.width, outer.y + outer.height - inner.y - inner.height);
        into[2] = new Rect(outer.x, inner.y, inner.x - outer.x, inner.height);
        into[3] = new Rect(inner.x + inner.width, inner.y, outer.x + outer.width - inner.x - inner.width, inner.height);
    }

    private const uint ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9, Framebuffer = 0x8D40;
    private const int ColorBufferBit = 0x4000;

    // The binding's own declaration predates the arguments raylib's function takes, which are the
    // GL's corners (raylib names the far ones width and height).
    [DllImport("raylib")]
    private static extern void rlBlitFramebuffer(int srcX0, int srcY0, int srcX1, int srcY1, int dstX0, int dstY0, int dstX1, int dstY1, int bufferMask);

    private void DropKept()
    {
        if (_kept is not { } kept) return;
        Rlgl.DrawRenderBatchActive();
        ReleasePicture(kept);
        _kept = null;
    }

    /// <summary>What the window shows now, as a texture (top row first).</summary>
    public Texture2D CaptureScreen()
    {
        if (_recording) EndFrame();
        Rlgl.DrawRenderBatchActive();
        var img = Rl.LoadImageFromScreen();
        return ToTexture(img);
    }

    /// <summary>Draws into an off-screen target of the given size and reads it back upright.</summary>
    public Texture2D RenderToTexture(Action<IRenderer> draw, int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A render target needs a positive size.");
        var rt = Rl.LoadRenderTexture(width, height);
        bool recording = _recording;
        _recording = false;
        var savedClips = _clips.ToArray();
        var savedSize = _targetSize;
        _clips.Clear();
        Rl.EndScissorMode();
        try
        {
            _targetSize = new Vector2(width, height);
            Rl.BeginTextureMode(rt);
            Rl.ClearBackground(new RlColor(0, 0, 0, 0));
            try { draw(this); }
            finally
            {
                if (_clips.Count > 0) { _clips.Clear(); Rl.EndScissorMode(); }
                Rl.EndTextureMode();
            }
            var img = Rl.LoadImageFromTexture(rt.Texture);
            // Render targets are stored bottom row first.
            Rl.ImageFlipVertical(ref img);
            return ToTexture(img);
        }
        finally
        {
            Rl.UnloadRenderTexture(rt);
            _recording = recording;
            _targetSize = savedSize;
            for (int i = savedClips.Length - 1; i >= 0; i--) _clips.Push(savedClips[i]);
            ApplyClip();
        }
    }

    private static unsafe Texture2D ToTexture(RlImage img)
    {
        try
        {
            if (img.Format != Raylib_cs.PixelFormat.UncompressedR8G8B8A8) Rl.ImageFormat(ref img, Raylib_cs.PixelFormat.UncompressedR8G8B8A8);
            var bytes = new byte[img.Width * img.Height * 4];
            Marshal.Copy((IntPtr)img.Data, bytes, 0, bytes.Length);
            return new Texture2D(img.Width, img.Height, bytes);
        }
        finally { Rl.UnloadImage(img); }
    }

    /// <summary>
    /// Keep every smooth texture at the size it is drawn: the GPU copy starts at the largest
    /// level a draw reads, and the finer ones are left out. The GL picks a level by how many
    /// texels fall on a pixel (two texels a pixel reads the half-size level and the one below it),
    /// so a chain that starts there samples exactly as the whole one. A draw larger than the copy
    /// holds uploads the finer levels again.
    /// </summary>
    public bool HoldDrawnSize { get; set; } = true;

    /// <summary>
    /// The finest level of a smooth texture's chain the GL reads for this quad: the texels a pixel
    /// covers along the texture's less squeezed side, halved down to one or fewer.
    /// </summary>
    internal static int FinestLevelRead(Texture2D texture, Rect source, ReadOnlySpan<Vector2> corners)
    {
        if (!texture.Smooth) return 0;
        float across = MathF.Max(Vector2.Distance(corners[0], corners[1]), Vector2.Distance(corners[3], corners[2]));
        float down = MathF.Max(Vector2.Distance(corners[0], corners[3]), Vector2.Distance(corners[1], corners[2]));
        float sw = MathF.Abs(source.width), sh = MathF.Abs(source.height);
        // A quad that covers no pixel reads nothing: it asks for no finer level than any other.
        if (!(across > 0) || !(down > 0)) return int.MaxValue;
        float texelsPerPixel = MathF.Min(sw / across, sh / down);
        if (!(texelsPerPixel >= 2f)) return 0;
        // A hair under, so a draw at exactly half the size keeps the level above it.
        return Math.Min(30, (int)MathF.Floor(MathF.Log2(texelsPerPixel * 0.999f)));
    }

    /// <summary>The size of the GPU copy of a texture, for tests; null when it is not uploaded.</summary>
    internal (int Width, int Height, int BaseLevel)? HeldSize(Texture2D texture)
        => _textures.TryGetValue(texture.Id, out var e) ? (e.Gpu.Width, e.Gpu.Height, e.BaseLevel) : null;

    private RlTexture Upload(Texture2D texture) => Upload(texture, 0);

    private unsafe RlTexture Upload(Texture2D texture, int finest)
    {
        if (!HoldDrawnSize || !texture.Smooth) finest = 0;
        if (_textures.TryGetValue(texture.Id, out var e))
        {
            e.LastUsed = _frames;
            if (e.Version == texture.Version && e.Smooth == texture.Smooth && e.BaseLevel <= finest) return e.Gpu;
            // Drawn larger than the copy holds: it starts again at the finer level, and stays there.
            if (e.Smooth && texture.Smooth) finest = Math.Min(finest, e.BaseLevel);
            if (e.Version != texture.Version && !texture.Smooth && !e.Smooth)
            {
                fixed (byte* p = texture.Pixels) Rl.UpdateTexture(e.Gpu, p);
                e.Version = texture.Version;
                return e.Gpu;
            }
            // New pixels of a smooth texture, or a change of sampling, need new smaller levels:
            // the texture is made again. The batch may still hold quads of the old one.
            Rlgl.DrawRenderBatchActive();
            Rl.UnloadTexture(e.Gpu);
            _textures.Remove(texture.Id);
        }
        RlTexture gpu;
        int baseLevel = 0;
        // Cards are drawn at a third of their size on the table: without the smaller levels their
        // edges and thin lines break up into stairs. The levels are made here rather than by the
        // GL, whose software renderer spends a tenth of a second on each new kind of texture
        // compiling the shaders it makes them with.
        if (texture.Smooth)
        {
            // The chain is only handed to the GL, which copies it: it stays off the managed heap,
            // and pixels that were let go are read back straight into it.
            long total = LevelsLength(texture.Width, texture.Height, out int levels);
            byte* chain = (byte*)NativeMemory.Alloc((nuint)total);
            try
            {
                var data = new Span<byte>(chain, checked((int)total));
                texture.CopyPixelsTo(data[..(texture.Width * texture.Height * 4)]);
                FillSmallerLevels(data, texture.Width, texture.Height, levels);
                // Two levels at least: a trilinear texture of one level has nothing to blend with.
                baseLevel = Math.Max(0, Math.Min(finest, levels - 2));
                long offset = 0;
                int w = texture.Width, h = texture.Height;
                for (int l = 0; l < baseLevel; l++)
                {
                    offset += (long)w * h * 4;
                    w = Math.Max(1, w / 2);
                    h = Math.Max(1, h / 2);
                }
                var img = new RlImage { Data = chain + offset, Width = w, Height = h, Mipmaps = levels - baseLevel, Format = Raylib_cs.PixelFormat.UncompressedR8G8B8A8 };
                gpu = Rl.LoadTextureFromImage(img);
            }
            finally { NativeMemory.Free(chain); }
        }
        else
        {
            int length = texture.Width * texture.Height * 4;
            byte* p = (byte*)NativeMemory.Alloc((nuint)length);
            try
            {
                texture.CopyPixelsTo(new Span<byte>(p, length));
                var img = new RlImage { Data = p, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = Raylib_cs.PixelFormat.UncompressedR8G8B8A8 };
                gpu = Rl.LoadTextureFromImage(img);
            }
            finally { NativeMemory.Free(p); }
        }
        SetFilter(gpu, texture.Smooth);
        _textures[texture.Id] = new TextureEntry { Gpu = gpu, Version = texture.Version, Smooth = texture.Smooth, BaseLevel = baseLevel, LastUsed = _frames, Owner = new WeakReference<Texture2D>(texture) };
        // The GPU holds them now; a texture that can read them again lets its own copy go.
        texture.ReleasePixels();
        return gpu;
    }

    /// <summary>
    /// The texture's pixels followed by each smaller level down to one pixel, each level the
    /// average of two by two pixels of the one above (the levels halve rounding down, so of an odd
    /// size the last row or column is left out, as the GL's own levels leave it).
    /// </summary>
    internal static byte[] WithSmallerLevels(Texture2D texture, out int levels)
    {
        var data = new byte[LevelsLength(texture.Width, texture.Height, out levels)];
        FillLevels(texture.Pixels, data, texture.Width, texture.Height, levels);
        return data;
    }

    private static long LevelsLength(int w, int h, out int levels)
    {
        long total = 0;
        levels = 0;
        for (int lw = w, lh = h; ; lw = Math.Max(1, lw / 2), lh = Math.Max(1, lh / 2))
        {
            total += (long)lw * lh * 4;
            levels++;
            if (lw == 1 && lh == 1) break;
        }
        return total;
    }

    private static void FillLevels(ReadOnlySpan<byte> pixels, Span<byte> data, int w, int h, int levels)
    {
        pixels[..(w * h * 4)].CopyTo(data);
        FillSmallerLevels(data, w, h, levels);
    }

    /// <summary>Fills each smaller level from the one above; the full-size pixels are already at the start of the data.</summary>
    private static void FillSmallerLevels(Span<byte> data, int w, int h, int levels)
    {
        int src = 0, dst = w * h * 4;
        for (int level = 1; level < levels; level++)
        {
            int nw = Math.Max(1, w / 2), nh = Math.Max(1, h / 2);
            for (int y = 0; y < nh; y++)
            {
                int y0 = Math.Min(h - 1, y * 2), y1 = Math.Min(h - 1, y * 2 + 1);
                for (int x = 0; x < nw; x++)
                {
                    int x0 = Math.Min(w - 1, x * 2), x1 = Math.Min(w - 1, x * 2 + 1);
                    int a = src + (y0 * w + x0) * 4, b = src + (y0 * w + x1) * 4, c = src + (y1 * w + x0) * 4, d = src + (y1 * w + x1) * 4;
                    for (int k = 0; k < 4; k++) data[dst++] = (byte)((data[a + k] + data[b + k] + data[c + k] + data[d + k] + 2) >> 2);
                }
            }
            src += w * h * 4;
            w = nw;
            h = nh;
        }
    }

    /// <summary>The GPU copy of a texture (uploaded now if needed), for code that draws with raylib beside this renderer.</summary>
    public RlTexture GpuTexture(Texture2D texture)
    {
        var gpu = Upload(texture);
        _textures[texture.Id].Pinned = true;
        return gpu;
    }

    /// <summary>The raylib font this renderer draws a font at a pixel size with.</summary>
    public RlFont GpuFont(FontAsset font, float pixelSize) => GetFont(font, pixelSize, WholeList(font));

    // Code that draws beside the renderer may draw any of the font's characters.
    private string WholeList(FontAsset font)
        => _wholeLists.TryGetValue(font, out var s) ? s : _wholeLists[font] = string.Concat(font.Codepoints.Where(c => c <= 0x10FFFF && c is not (>= 0xD800 and <= 0xDFFF)).Select(char.ConvertFromUtf32));

    private readonly Dictionary<FontAsset, string> _wholeLists = new(ReferenceEqualityComparer.Instance);

    private static void SetFilter(RlTexture t, bool smooth)
        => Rl.SetTextureFilter(t, smooth ? Raylib_cs.TextureFilter.Trilinear : Raylib_cs.TextureFilter.Point);

    /// <summary>
    /// Uploaded textures that learnt only since where their pixels can be read again (art written
    /// to disk after it was first shown) let their own copies go now.
    /// </summary>
    private void LetGoOfHeldPixels()
    {
        foreach (var e in _textures.Values)
            if (e.Owner.TryGetTarget(out var t) && t.Version == e.Version && t.PixelsHeld) t.ReleasePixels();
    }

    /// <summary>
    /// Frames a texture may be out of the picture before its GPU copy is freed (a screen left
    /// behind); drawn again, it is uploaded again. A texture the picture still shows is kept,
    /// even while the picture is shown from the kept copy.
    /// </summary>
    public const int UndrawnFramesKept = 180;

    private long _frames;

    private void LetGoOfUndrawnTextures()
    {
        // What the last frame drew is in the picture still, drawn or shown from the kept copy.
        foreach (ref readonly var c in CollectionsMarshal.AsSpan(_lastCmds))
            if (c.Op == Op.Texture && _textures.TryGetValue(c.Texture!.Id, out var shown)) shown.LastUsed = _frames;
        List<int>? idle = null;
        foreach (var (id, e) in _textures)
            if (!e.Pinned && _frames - e.LastUsed > UndrawnFramesKept) (idle ??= new()).Add(id);
        if (idle is null) return;
        // The batch may still hold quads of these.
        Rlgl.DrawRenderBatchActive();
        foreach (var id in idle) { Rl.UnloadTexture(_textures[id].Gpu); _textures.Remove(id); }
    }

    /// <summary>Frees the GPU copies of textures the game no longer holds.</summary>
    public void SweepDeadTextures()
    {
        List<int>? dead = null;
        foreach (var (id, e) in _textures)
            if (!e.Owner.TryGetTarget(out _)) (dead ??= new()).Add(id);
        if (dead is null) return;
        foreach (var id in dead) { Rl.UnloadTexture(_textures[id].Gpu); _textures.Remove(id); }
    }

    private RlFont GetFont(FontAsset font, float pixelSize, string? text = null)
    {
        // The same rung the layout measures with, so measured and drawn widths agree.
        int size = UI.Fonts.AtlasSize((int)DrawnSize(pixelSize));
        if (_fonts.TryGetValue((font, size), out var e))
        {
            e.LastUse = ++_fontUses;
            if (text is null || !Lacks(font, e.Held, text)) return e.Gpu;
            var grown = new HashSet<int>(e.Held);
            AddChars(font, grown, text);
            // Glyphs of the old atlas may still wait in the batch.
            Rlgl.DrawRenderBatchActive();
            Rl.UnloadFont(e.Gpu);
            e.Gpu = BuildFont(font, size, grown);
            e.Held = grown;
            return e.Gpu;
        }
        if (_fonts.Count >= MaxFontAtlases) EvictOldestFont();
        var held = new HashSet<int>();
        var all = FontChars(font);
        if (all.Contains('?')) held.Add('?');
        if (size <= LatinAtlasUpTo)
            for (int c = 0x20; c <= 0xFF; c++)
                if (all.Contains(c)) held.Add(c);
        if (text is not null) AddChars(font, held, text);
        // An atlas is never empty: raylib would load its whole default set instead.
        if (held.Count == 0) held.Add(all.Count > 0 ? all.First() : ' ');
        var f = BuildFont(font, size, held);
        _fonts[(font, size)] = new FontEntry { Gpu = f, LastUse = ++_fontUses, Held = held };
        return f;
    }

    private HashSet<int> FontChars(FontAsset font)
    {
        if (!_fontChars.TryGetValue(font, out var set)) _fontChars[font] = set = new HashSet<int>(font.Codepoints);
        return set;
    }

    /// <summary>True when the text has a character of the font the atlas does not hold yet.</summary>
    private bool Lacks(FontAsset font, HashSet<int> held, string text)
    {
        var all = FontChars(font);
        for (int i = 0; i < text.Length; i++)
        {
            int cp = CodepointAt(text, ref i);
            if (!held.Contains(cp) && (all.Count == 0 || all.Contains(cp))) return true;
        }
        return false;
    }

    private void AddChars(FontAsset font, HashSet<int> held, string text)
    {
        var all = FontChars(font);
        for (int i = 0; i < text.Length; i++)
        {
            int cp = CodepointAt(text, ref i);
            // A character the font lacks draws as "?", which every atlas holds.
            if (cp >= 0x20 && (all.Count == 0 || all.Contains(cp))) held.Add(cp);
        }
    }

    private static int CodepointAt(string text, ref int i)
    {
        if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            return char.ConvertToUtf32(text[i], text[++i]);
        return text[i];
    }

    /// <summary>A font at one size holding just these characters.</summary>
    private RlFont BuildFont(FontAsset font, int size, HashSet<int> chars)
    {
        var f = RaylibFontAtlas.Build(font.Ttf, size, chars.Order().ToArray());
        Rl.SetTextureFilter(f.Texture, Raylib_cs.TextureFilter.Bilinear);
        FontAtlasBuilds++;
        return f;
    }

    private void EvictOldestFont()
    {
        var oldest = _fonts.MinBy(kv => kv.Value.LastUse);
        // Glyphs of this atlas may still wait in the batch.
        Rlgl.DrawRenderBatchActive();
        Rl.UnloadFont(oldest.Value.Gpu);
        _fonts.Remove(oldest.Key);
    }

    public void Dispose()
    {
        _recording = false;
        DropKept();
        DropBase();
        FreeSpares();
        foreach (var e in _textures.Values) Rl.UnloadTexture(e.Gpu);
        _textures.Clear();
        foreach (var f in _fonts.Values) Rl.UnloadFont(f.Gpu);
        _fonts.Clear();
    }
}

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
        public required WeakReference<Texture2D> Owner;
    }

    private readonly Dictionary<int, TextureEntry> _textures = new();
    private sealed class FontEntry
    {
        public RlFont Gpu;
        public long LastUse;
    }

    /// <summary>Glyph atlases kept at once; past it the least recently used is freed.</summary>
    public const int MaxFontAtlases = 48;

    private readonly Dictionary<(FontAsset Font, int Size), FontEntry> _fonts = new();
    private long _fontUses;
    private readonly Stack<(int X, int Y, int W, int H)> _clips = new();
    private Vector2? _targetSize;
    private int _uploadsSinceSweep;

    public Vector2 Size => _targetSize ?? new Vector2(Rl.GetScreenWidth(), Rl.GetScreenHeight());

    /// <summary>GPU textures currently held, for tests.</summary>
    public int CachedTextureCount => _textures.Count;
    public int CachedFontCount => _fonts.Count;
    /// <summary>Glyph atlases built since this renderer was made (each one stalls the frame it is built in).</summary>
    internal int FontAtlasBuilds { get; private set; }

    private bool _stateSet;

    // Corners may come in either winding, so faces are never culled.
    private void EnsureState()
    {
        if (_stateSet) return;
        _stateSet = true;
        Rlgl.DisableBackfaceCulling();
    }

    private static RlColor C(Color c) => new(c.R8, c.G8, c.B8, c.A8);

    public void Clear(Color color) => Rl.ClearBackground(C(color));

    public void DrawQuad(ReadOnlySpan<Vector2> corners, Color color)
    {
        if (corners.Length < 3) return;
        var c = C(color);
        EnsureState();
        for (int i = 1; i + 1 < corners.Length; i++) Rl.DrawTriangle(corners[0], corners[i], corners[i + 1], c);
    }

    public void DrawTexturedQuad(Texture2D texture, Rect source, ReadOnlySpan<Vector2> corners, Color tint)
    {
        if (corners.Length != 4) return;
        var gpu = Upload(texture);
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
        // Spacing 0: any extra spacing breaks joined scripts.
        Rl.DrawTextEx(GetFont(font, pixelSize), text, position, DrawnSize(pixelSize), 0, C(color));
    }

    public void DrawText(FontAsset font, string text, Vector2 position, float pixelSize, Color color, float rotation, float scaleX = 1f, Vector2? pivot = null)
    {
        if (MathF.Abs(scaleX - 1f) < 0.0005f)
        {
            if (rotation == 0f && pivot is null) { DrawText(font, text, position, pixelSize, color); return; }
            if (string.IsNullOrEmpty(text) || pixelSize <= 0) return;
            var about = pivot ?? position;
            Rl.DrawTextPro(GetFont(font, pixelSize), text, about, about - position, rotation, DrawnSize(pixelSize), 0, C(color));
            return;
        }
        if (string.IsNullOrEmpty(text) || pixelSize <= 0 || scaleX <= 0f) return;
        var f = GetFont(font, pixelSize);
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
        => Rl.MeasureTextEx(GetFont(font, pixelSize), text, DrawnSize(pixelSize), 0);

    public void DrawLine(Vector2 from, Vector2 to, float thickness, Color color) => Rl.DrawLineEx(from, to, thickness, C(color));

    public void DrawCircle(Vector2 center, float radius, Color color) => Rl.DrawCircleV(center, radius, C(color));

    public void PushClip(Rect pixels)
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
        if (_clips.Count > 0) { _clips.Clear(); Rl.EndScissorMode(); }
        if (++_uploadsSinceSweep >= 600) { _uploadsSinceSweep = 0; SweepDeadTextures(); }
    }

    /// <summary>What the window shows now, as a texture (top row first).</summary>
    public Texture2D CaptureScreen()
    {
        Rlgl.DrawRenderBatchActive();
        var img = Rl.LoadImageFromScreen();
        return ToTexture(img);
    }

    /// <summary>Draws into an off-screen target of the given size and reads it back upright.</summary>
    public Texture2D RenderToTexture(Action<IRenderer> draw, int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A render target needs a positive size.");
        var rt = Rl.LoadRenderTexture(width, height);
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

    private unsafe RlTexture Upload(Texture2D texture)
    {
        if (_textures.TryGetValue(texture.Id, out var e))
        {
            if (e.Version != texture.Version)
            {
                fixed (byte* p = texture.Pixels) Rl.UpdateTexture(e.Gpu, p);
                e.Version = texture.Version;
                // The smaller levels still hold the old picture.
                if (e.Gpu.Mipmaps > 1) Rl.GenTextureMipmaps(ref e.Gpu);
            }
            if (e.Smooth != texture.Smooth)
            {
                e.Smooth = texture.Smooth;
                if (e.Smooth && e.Gpu.Mipmaps <= 1) Rl.GenTextureMipmaps(ref e.Gpu);
                SetFilter(e.Gpu, e.Smooth);
            }
            return e.Gpu;
        }
        RlTexture gpu;
        fixed (byte* p = texture.Pixels)
        {
            var img = new RlImage { Data = p, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = Raylib_cs.PixelFormat.UncompressedR8G8B8A8 };
            gpu = Rl.LoadTextureFromImage(img);
        }
        // Cards are drawn at a third of their size on the table: without the smaller levels their
        // edges and thin lines break up into stairs.
        if (texture.Smooth) Rl.GenTextureMipmaps(ref gpu);
        SetFilter(gpu, texture.Smooth);
        _textures[texture.Id] = new TextureEntry { Gpu = gpu, Version = texture.Version, Smooth = texture.Smooth, Owner = new WeakReference<Texture2D>(texture) };
        return gpu;
    }

    /// <summary>The GPU copy of a texture (uploaded now if needed), for code that draws with raylib beside this renderer.</summary>
    public RlTexture GpuTexture(Texture2D texture) => Upload(texture);

    /// <summary>The raylib font this renderer draws a font at a pixel size with.</summary>
    public RlFont GpuFont(FontAsset font, float pixelSize) => GetFont(font, pixelSize);

    private static void SetFilter(RlTexture t, bool smooth)
        => Rl.SetTextureFilter(t, smooth ? Raylib_cs.TextureFilter.Trilinear : Raylib_cs.TextureFilter.Point);

    /// <summary>Frees the GPU copies of textures the game no longer holds.</summary>
    public void SweepDeadTextures()
    {
        List<int>? dead = null;
        foreach (var (id, e) in _textures)
            if (!e.Owner.TryGetTarget(out _)) (dead ??= new()).Add(id);
        if (dead is null) return;
        foreach (var id in dead) { Rl.UnloadTexture(_textures[id].Gpu); _textures.Remove(id); }
    }

    private RlFont GetFont(FontAsset font, float pixelSize)
    {
        // The same rung the layout measures with, so measured and drawn widths agree.
        int size = UI.Fonts.AtlasSize((int)DrawnSize(pixelSize));
        if (_fonts.TryGetValue((font, size), out var e)) { e.LastUse = ++_fontUses; return e.Gpu; }
        if (_fonts.Count >= MaxFontAtlases) EvictOldestFont();
        var cps = font.Codepoints.Count > 0 ? font.Codepoints.ToArray() : null;
        var f = RaylibFontAtlas.Build(font.Ttf, size, cps);
        Rl.SetTextureFilter(f.Texture, Raylib_cs.TextureFilter.Bilinear);
        _fonts[(font, size)] = new FontEntry { Gpu = f, LastUse = ++_fontUses };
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
        foreach (var e in _textures.Values) Rl.UnloadTexture(e.Gpu);
        _textures.Clear();
        foreach (var f in _fonts.Values) Rl.UnloadFont(f.Gpu);
        _fonts.Clear();
    }
}

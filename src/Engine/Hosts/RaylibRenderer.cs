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
/// Draws through raylib. Needs an open window. While <see cref="ReuseUnchangedFrames"/> is on, a
/// frame's calls are kept in a <see cref="CommandList"/> and <see cref="EndFrame"/> puts it on the
/// screen through the <see cref="PicturePolicy"/>; otherwise each call is drawn at once. The
/// textures and glyph atlases drawn with are held in their caches.
/// </summary>
public sealed class RaylibRenderer : IRenderer, IDisposable
{
    private readonly TextureCache _textures = new();
    private readonly GlyphAtlasCache _atlases = new();
    private readonly RaylibDrawing _drawing;
    private readonly PicturePolicy _pictures;
    private CommandList _list = new(), _lastList = new();
    private Vector2 _lastSize;
    private bool _recording;

    /// <inheritdoc cref="GlyphAtlasCache.LatinAtlasUpTo"/>
    public const int LatinAtlasUpTo = GlyphAtlasCache.LatinAtlasUpTo;

    /// <inheritdoc cref="GlyphAtlasCache.MaxAtlases"/>
    public const int MaxFontAtlases = GlyphAtlasCache.MaxAtlases;

    /// <inheritdoc cref="TextureCache.UndrawnFramesKept"/>
    public const int UndrawnFramesKept = TextureCache.UndrawnFramesKept;

    public RaylibRenderer()
    {
        NativeHeap.MapLargeBlocks();
        _drawing = new RaylibDrawing(_textures, _atlases);
        _pictures = new PicturePolicy(_drawing);
    }

    public Vector2 Size => _drawing.Size;

    /// <summary>Where a call goes now: into the frame's list, or straight to the GPU.</summary>
    private IRenderer Target => _recording ? _list : _drawing;

    public void Clear(Color color) => Target.Clear(color);
    public void DrawQuad(ReadOnlySpan<Vector2> corners, Color color) => Target.DrawQuad(corners, color);
    public void DrawTexturedQuad(Texture2D texture, Rect source, ReadOnlySpan<Vector2> corners, Color tint) => Target.DrawTexturedQuad(texture, source, corners, tint);
    public void DrawText(FontAsset font, string text, Vector2 position, float pixelSize, Color color) => Target.DrawText(font, text, position, pixelSize, color);
    public void DrawText(FontAsset font, string text, Vector2 position, float pixelSize, Color color, float rotation, float scaleX = 1f, Vector2? pivot = null)
        => Target.DrawText(font, text, position, pixelSize, color, rotation, scaleX, pivot);
    public void DrawLine(Vector2 from, Vector2 to, float thickness, Color color) => Target.DrawLine(from, to, thickness, color);
    public void DrawCircle(Vector2 center, float radius, Color color) => Target.DrawCircle(center, radius, color);
    public void PushClip(Rect pixels) => Target.PushClip(pixels);
    public void PopClip() => Target.PopClip();

    /// <summary>The width and height raylib gives the text, in pixels.</summary>
    public Vector2 MeasureText(FontAsset font, string text, float pixelSize) => _drawing.MeasureText(font, text, pixelSize);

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
    public int ReusedFrames => _pictures.ReusedFrames;

    /// <summary>Frames of which only a changed part was drawn again over the kept picture, for tests and benchmarks.</summary>
    public int PartlyRedrawnFrames => _pictures.PartlyRedrawnFrames;

    /// <summary>Frames shown from the picture of their unchanged first calls, for tests and benchmarks.</summary>
    public int FramesOverBase => _pictures.FramesOverBase;

    /// <summary>Frames whose last calls were laid from their own picture, for tests and benchmarks.</summary>
    public int FramesUnderTop => _pictures.FramesUnderTop;

    /// <summary>GPU textures currently held, for tests.</summary>
    public int CachedTextureCount => _textures.Count;
    public int CachedFontCount => _atlases.Count;
    /// <summary>Glyph atlases built since this renderer was made (each one stalls the frame it is built in).</summary>
    internal int FontAtlasBuilds => _atlases.Builds;

    /// <inheritdoc cref="TextureCache.HoldDrawnSize"/>
    public bool HoldDrawnSize { get => _textures.HoldDrawnSize; set => _textures.HoldDrawnSize = value; }

    /// <summary>Called by the host at the start of every frame: a clip left open by a faulty draw ends here.</summary>
    public void BeginFrame()
    {
        if (_recording) EndFrame();
        _drawing.EndClips();
        _textures.NextFrame(_lastList);
        _pictures.NextFrame();
        if (ReuseUnchangedFrames) _recording = true;
    }

    /// <summary>Called by the host after the app drew: puts the recorded frame on the screen.</summary>
    public void EndFrame()
    {
        if (!_recording) return;
        _recording = false;
        var size = new Vector2(Rl.GetScreenWidth(), Rl.GetScreenHeight());
        bool sameSize = size == _lastSize && size.X >= 1 && size.Y >= 1;
        _pictures.Show(_list, _lastList, size, sameSize, MakePictures);
        _lastSize = size;
        (_list, _lastList) = (_lastList, _list);
        _list.Clear();
    }

    internal static int FinestLevelRead(Texture2D texture, Rect source, ReadOnlySpan<Vector2> corners) => TextureLevels.FinestLevelRead(texture, source, corners);

    internal static byte[] WithSmallerLevels(Texture2D texture, out int levels) => TextureLevels.WithSmallerLevels(texture, out levels);

    /// <summary>The size of the GPU copy of a texture, for tests; null when it is not uploaded.</summary>
    internal (int Width, int Height, int BaseLevel)? HeldSize(Texture2D texture) => _textures.HeldSize(texture);

    /// <summary>The GPU copy of a texture (uploaded now if needed), for code that draws with raylib beside this renderer.</summary>
    public RlTexture GpuTexture(Texture2D texture) => _textures.Pinned(texture);

    /// <summary>The raylib font this renderer draws a font at a pixel size with.</summary>
    public RlFont GpuFont(FontAsset font, float pixelSize) => _atlases.Whole(font, pixelSize);

    /// <summary>Frees the GPU copies of textures the game no longer holds.</summary>
    public void SweepDeadTextures() => _textures.SweepDead();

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
        var savedClips = _drawing.SaveClips();
        var savedSize = _drawing.TargetSize;
        try
        {
            _drawing.TargetSize = new Vector2(width, height);
            Rl.BeginTextureMode(rt);
            Rl.ClearBackground(new RlColor(0, 0, 0, 0));
            try { draw(this); }
            finally
            {
                _drawing.EndClips();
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
            _drawing.TargetSize = savedSize;
            _drawing.RestoreClips(savedClips);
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

    public void Dispose()
    {
        _recording = false;
        _pictures.Dispose();
        _textures.Dispose();
        _atlases.Dispose();
    }
}

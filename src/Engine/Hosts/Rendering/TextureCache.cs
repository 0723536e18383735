using System.Runtime.InteropServices;
using Rl = Raylib_cs.Raylib;
using RlImage = Raylib_cs.Image;
using RlTexture = Raylib_cs.Texture2D;
using Rlgl = Raylib_cs.Rlgl;

namespace Engine;

/// <summary>
/// The GPU copies of the game's textures: uploaded on first use and again when their version
/// changes; smooth ones carry their smaller levels, so a sprite drawn small stays clean. Copies
/// of textures the game no longer holds, or that went undrawn a while, are freed.
/// </summary>
internal sealed class TextureCache : IDisposable
{
    private sealed class Entry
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

    private readonly Dictionary<int, Entry> _textures = new();
    private long _frames;
    private int _framesSinceSweep, _framesSinceTrim;

    /// <summary>How often the copies of textures the game let go are freed.</summary>
    private const int SweepEveryFrames = 600;

    /// <summary>How often pixels uploaded before they could be read again are let go, undrawn copies freed and the native heap trimmed.</summary>
    private const int TrimEveryFrames = 120;

    /// <summary>
    /// Frames a texture may be out of the picture before its GPU copy is freed (a screen left
    /// behind); drawn again, it is uploaded again. A texture the picture still shows is kept,
    /// even while the picture is shown from the kept copy.
    /// </summary>
    public const int UndrawnFramesKept = 180;

    public int Count => _textures.Count;

    /// <summary>
    /// Keep every smooth texture at the size it is drawn: the GPU copy starts at the largest
    /// level a draw reads, and the finer ones are left out. The GL picks a level by how many
    /// texels fall on a pixel (two texels a pixel reads the half-size level and the one below it),
    /// so a chain that starts there samples exactly as the whole one. A draw larger than the copy
    /// holds uploads the finer levels again.
    /// </summary>
    public bool HoldDrawnSize { get; set; } = true;

    /// <summary>
    /// Called at the start of every frame with the calls of the frame shown last, whose textures
    /// the picture still shows: frees what is due.
    /// </summary>
    public void NextFrame(CommandList shown)
    {
        if (++_framesSinceSweep >= SweepEveryFrames) { _framesSinceSweep = 0; SweepDead(); }
        if (++_framesSinceTrim >= TrimEveryFrames)
        {
            _framesSinceTrim = 0;
            LetGoOfHeldPixels();
            LetGoOfUndrawn(shown);
            NativeHeap.TrimSoon();
        }
        _frames++;
    }

    /// <summary>The size of the GPU copy of a texture; null when it is not uploaded.</summary>
    public (int Width, int Height, int BaseLevel)? HeldSize(Texture2D texture)
        => _textures.TryGetValue(texture.Id, out var e) ? (e.Gpu.Width, e.Gpu.Height, e.BaseLevel) : null;

    /// <summary>The GPU copy of a texture (uploaded now if needed) for code that draws beside the renderer: it is never freed as undrawn.</summary>
    public RlTexture Pinned(Texture2D texture)
    {
        var gpu = Upload(texture, 0);
        _textures[texture.Id].Pinned = true;
        return gpu;
    }

    /// <summary>The GPU copy of a texture holding at least the levels from <paramref name="finest"/> down.</summary>
    public unsafe RlTexture Upload(Texture2D texture, int finest)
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
            long total = TextureLevels.Length(texture.Width, texture.Height, out int levels);
            byte* chain = (byte*)NativeMemory.Alloc((nuint)total);
            try
            {
                var data = new Span<byte>(chain, checked((int)total));
                texture.CopyPixelsTo(data[..(texture.Width * texture.Height * 4)]);
                TextureLevels.FillSmaller(data, texture.Width, texture.Height, levels);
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
        Rl.SetTextureFilter(gpu, texture.Smooth ? Raylib_cs.TextureFilter.Trilinear : Raylib_cs.TextureFilter.Point);
        _textures[texture.Id] = new Entry { Gpu = gpu, Version = texture.Version, Smooth = texture.Smooth, BaseLevel = baseLevel, LastUsed = _frames, Owner = new WeakReference<Texture2D>(texture) };
        // The GPU holds them now; a texture that can read them again lets its own copy go.
        texture.ReleasePixels();
        return gpu;
    }

    /// <summary>
    /// Uploaded textures that learnt only since where their pixels can be read again (art written
    /// to disk after it was first shown) let their own copies go now.
    /// </summary>
    private void LetGoOfHeldPixels()
    {
        foreach (var e in _textures.Values)
            if (e.Owner.TryGetTarget(out var t) && t.Version == e.Version && t.PixelsHeld) t.ReleasePixels();
    }

    private void LetGoOfUndrawn(CommandList shown)
    {
        // What the last frame drew is in the picture still, drawn or shown from the kept copy.
        foreach (ref readonly var c in shown.Commands)
            if (c.Op == DrawOp.Texture && _textures.TryGetValue(c.Texture!.Id, out var e)) e.LastUsed = _frames;
        List<int>? idle = null;
        foreach (var (id, e) in _textures)
            if (!e.Pinned && _frames - e.LastUsed > UndrawnFramesKept) (idle ??= new()).Add(id);
        if (idle is null) return;
        // The batch may still hold quads of these.
        Rlgl.DrawRenderBatchActive();
        foreach (var id in idle) { Rl.UnloadTexture(_textures[id].Gpu); _textures.Remove(id); }
    }

    /// <summary>Frees the GPU copies of textures the game no longer holds.</summary>
    public void SweepDead()
    {
        List<int>? dead = null;
        foreach (var (id, e) in _textures)
            if (!e.Owner.TryGetTarget(out _)) (dead ??= new()).Add(id);
        if (dead is null) return;
        foreach (var id in dead) { Rl.UnloadTexture(_textures[id].Gpu); _textures.Remove(id); }
    }

    public void Dispose()
    {
        foreach (var e in _textures.Values) Rl.UnloadTexture(e.Gpu);
        _textures.Clear();
    }
}

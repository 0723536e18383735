using System.Numerics;
using Rl = Raylib_cs.Raylib;
using RenderTexture = Raylib_cs.RenderTexture2D;
using RlTexture = Raylib_cs.Texture2D;
using Rlgl = Raylib_cs.Rlgl;

namespace Engine;

/// <summary>
/// Window-sized render targets for pictures of frames. Pictures let go are kept for the next one
/// of their size: making and freeing them frame after frame would grow the C heap.
/// </summary>
internal sealed class RenderTargetPool : IDisposable
{
    private readonly List<RenderTexture> _spare = new();
    private int _framesSinceUse;

    /// <summary>Called at the start of every frame: spares unused for a while are freed.</summary>
    public void NextFrame()
    {
        if (_spare.Count > 0 && ++_framesSinceUse >= PictureTuning.SpareFrames) FreeSpares();
    }

    /// <summary>A window-sized picture to draw into, a spare if one fits; its pixels are whatever it held.</summary>
    public RenderTexture Take(Vector2 size)
    {
        int w = (int)size.X, h = (int)size.Y;
        int i = _spare.FindIndex(r => r.Texture.Width == w && r.Texture.Height == h);
        if (i >= 0)
        {
            var rt = _spare[i];
            _spare.RemoveAt(i);
            _framesSinceUse = 0;
            return rt;
        }
        return LoadColorTarget(w, h);
    }

    public void Release(RenderTexture rt)
    {
        _framesSinceUse = 0;
        if (_spare.Count < PictureTuning.MostSpares) _spare.Add(rt);
        else Rl.UnloadRenderTexture(rt);
    }

    public void FreeSpares()
    {
        if (_spare.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        foreach (var rt in _spare) Rl.UnloadRenderTexture(rt);
        _spare.Clear();
        NativeHeap.TrimSoon();
    }

    /// <summary>
    /// A render target of colour alone: what is drawn in two dimensions never reads a depth
    /// buffer, and raylib's own targets carry one as large as the picture.
    /// </summary>
    private static unsafe RenderTexture LoadColorTarget(int width, int height)
    {
        var rt = new RenderTexture { Id = Rlgl.LoadFramebuffer() };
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

    public void Dispose() => FreeSpares();
}

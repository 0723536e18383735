using System.Numerics;
using System.Runtime.InteropServices;
using Rl = Raylib_cs.Raylib;
using RenderTexture = Raylib_cs.RenderTexture2D;
using Rlgl = Raylib_cs.Rlgl;

namespace Engine;

/// <summary>Puts pictures of frames on the screen, and reads which part of one is opaque.</summary>
internal static class PictureCopy
{
    /// <summary>Shows a whole picture.</summary>
    public static void Show(RenderTexture rt)
    {
        // Copied as it is, pixel for pixel: blending it again would darken what was drawn
        // half-transparent. A framebuffer copy costs the software GL a fraction of a drawn quad.
        var size = new Vector2(rt.Texture.Width, rt.Texture.Height);
        ToScreen(rt, [new Rect(0, 0, size.X, size.Y)], size);
    }

    /// <summary>Copies areas of a picture to the same places on the screen, pixel for pixel.</summary>
    public static void ToScreen(RenderTexture from, ReadOnlySpan<Rect> areas, Vector2 size)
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

    /// <summary>Blends an area of a picture over the screen at the same place.</summary>
    public static void Lay(RenderTexture rt, Rect r, Vector2 size)
        // Render targets are stored bottom row first.
        => Rl.DrawTextureRec(rt.Texture, new Raylib_cs.Rectangle(r.x, size.Y - r.y - r.height, r.width, -r.height), new Vector2(r.x, r.y), Raylib_cs.Color.White);

    /// <summary>The largest whole-pixel rectangle within <paramref name="area"/> where the picture is fully opaque, if it is worth leaving out.</summary>
    public static unsafe Rect? OpaqueWithin(RenderTexture rt, Rect area, Vector2 size)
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
            return best >= PictureTuning.LeastOpaqueShare * size.X * size.Y ? new Rect(found.X, found.Y, found.W, found.H) : null;
        }
        finally { Rl.UnloadImage(img); }
    }

    private const uint ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9, Framebuffer = 0x8D40;
    private const int ColorBufferBit = 0x4000;

    // The binding's own declaration predates the arguments raylib's function takes, which are the
    // GL's corners (raylib names the far ones width and height).
    [DllImport("raylib")]
    private static extern void rlBlitFramebuffer(int srcX0, int srcY0, int srcX1, int srcY1, int dstX0, int dstY0, int dstX1, int dstY1, int bufferMask);
}

using System.Runtime.InteropServices;
using SkiaSharp;
using StbImageSharp;
using StbImageWriteSharp;

namespace Engine;

/// <summary>PNG and JPEG to and from textures; runs headless.</summary>
public static class ImageCodec
{
    /// <summary>Decodes PNG or JPEG bytes; null when the bytes are no image.</summary>
    public static Texture2D? Decode(byte[] bytes)
    {
        if (bytes is null || bytes.Length < 8) return null;
        // The decoder can spin forever on a JPEG cut off inside its headers (a half-downloaded
        // picture), so those are turned away before it sees them.
        if (bytes[0] == 0xFF && bytes[1] == 0xD8 && !JpegHeadersComplete(bytes)) return null;
        try
        {
            var img = ImageResult.FromMemory(bytes, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
            return new Texture2D(img.Width, img.Height, img.Data);
        }
        catch (Exception) { return null; }
    }

    /// <summary>Every segment from the start of the image to the start of the scan lies within the bytes.</summary>
    internal static bool JpegHeadersComplete(byte[] b)
    {
        int i = 2;
        bool frame = false;
        while (true)
        {
            while (i + 1 < b.Length && b[i] == 0xFF && b[i + 1] == 0xFF) i++;
            if (i + 1 >= b.Length || b[i] != 0xFF) return false;
            byte marker = b[i + 1];
            i += 2;
            if (marker == 0xD9) return false;
            if (marker is 0xD8 or 0x01 or (>= 0xD0 and <= 0xD7)) continue;
            if (i + 2 > b.Length) return false;
            int len = (b[i] << 8) | b[i + 1];
            if (len < 2 || i + len > b.Length) return false;
            if (marker is >= 0xC0 and <= 0xCF and not 0xC4 and not 0xC8 and not 0xCC) frame = true;
            if (marker == 0xDA) return frame && i + len < b.Length;
            i += len;
        }
    }

    public static byte[] EncodePng(Texture2D texture)
    {
        using var ms = new MemoryStream();
        new ImageWriter().WritePng(texture.Pixels, texture.Width, texture.Height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, ms);
        return ms.ToArray();
    }

    /// <summary>JPEG through Skia's encoder: about half the time of the managed one, and smaller files at the same quality.</summary>
    public static byte[] EncodeJpg(Texture2D texture, int quality = 75)
    {
        var handle = GCHandle.Alloc(texture.Pixels, GCHandleType.Pinned);
        try
        {
            var info = new SKImageInfo(texture.Width, texture.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
            using var pixmap = new SKPixmap(info, handle.AddrOfPinnedObject(), texture.Width * 4);
            using var data = pixmap.Encode(new SKJpegEncoderOptions(Math.Clamp(quality, 1, 100), SKJpegEncoderDownsample.Downsample420, SKJpegEncoderAlphaOption.Ignore))
                ?? throw new InvalidOperationException("The picture could not be encoded as JPEG.");
            return data.ToArray();
        }
        finally { handle.Free(); }
    }
}

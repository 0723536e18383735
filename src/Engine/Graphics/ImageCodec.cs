using StbImageSharp;
using StbImageWriteSharp;

namespace Engine;

/// <summary>PNG and JPEG to and from textures, in managed code so it runs headless.</summary>
public static class ImageCodec
{
    /// <summary>Decodes PNG or JPEG bytes; null when the bytes are no image.</summary>
    public static Texture2D? Decode(byte[] bytes)
    {
        if (bytes is null || bytes.Length < 8) return null;
        try
        {
            var img = ImageResult.FromMemory(bytes, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
            return new Texture2D(img.Width, img.Height, img.Data);
        }
        catch (Exception) { return null; }
    }

    public static byte[] EncodePng(Texture2D texture)
    {
        using var ms = new MemoryStream();
        new ImageWriter().WritePng(texture.Pixels, texture.Width, texture.Height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, ms);
        return ms.ToArray();
    }

    public static byte[] EncodeJpg(Texture2D texture, int quality = 75)
    {
        using var ms = new MemoryStream();
        new ImageWriter().WriteJpg(texture.Pixels, texture.Width, texture.Height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, ms, Math.Clamp(quality, 1, 100));
        return ms.ToArray();
    }
}

using System.Numerics;

namespace Engine;

/// <summary>
/// What a host draws with. Coordinates are window pixels, top-left origin. The headless host
/// uses <see cref="NullRenderer"/>; the window host draws through the window backend.
/// </summary>
public interface IRenderer
{
    /// <summary>The drawable size in pixels.</summary>
    Vector2 Size { get; }
    void Clear(Color color);
    /// <summary>A filled convex quad, corners in order.</summary>
    void DrawQuad(ReadOnlySpan<Vector2> corners, Color color);
    /// <summary>A texture region (pixels, top-left origin) mapped onto a quad (corners: top-left, top-right, bottom-right, bottom-left).</summary>
    void DrawTexturedQuad(Texture2D texture, Rect source, ReadOnlySpan<Vector2> corners, Color tint);
    /// <summary>One line of text whose top-left corner is at <paramref name="position"/>.</summary>
    void DrawText(FontAsset font, string text, Vector2 position, float pixelSize, Color color);
    /// <summary>
    /// One line of text laid out from its top-left corner at <paramref name="position"/>, its width
    /// multiplied by <paramref name="scaleX"/>, then turned <paramref name="rotation"/> degrees
    /// clockwise on the screen about <paramref name="pivot"/> (the top-left corner when null).
    /// </summary>
    void DrawText(FontAsset font, string text, Vector2 position, float pixelSize, Color color, float rotation, float scaleX = 1f, Vector2? pivot = null);
    void DrawLine(Vector2 from, Vector2 to, float thickness, Color color);
    void DrawCircle(Vector2 center, float radius, Color color);
    /// <summary>Limits drawing to a rectangle (pixels) until the matching <see cref="PopClip"/>.</summary>
    void PushClip(Rect pixels);
    void PopClip();
}

/// <summary>Draws nothing; counts calls so tests can see what a frame would draw.</summary>
public sealed class NullRenderer : IRenderer
{
    public NullRenderer(Vector2? size = null) => Size = size ?? new Vector2(1280, 720);
    public Vector2 Size { get; set; }
    public int Calls { get; private set; }
    public void Clear(Color color) => Calls++;
    public void DrawQuad(ReadOnlySpan<Vector2> corners, Color color) => Calls++;
    public void DrawTexturedQuad(Texture2D texture, Rect source, ReadOnlySpan<Vector2> corners, Color tint) => Calls++;
    public void DrawText(FontAsset font, string text, Vector2 position, float pixelSize, Color color) => Calls++;
    public void DrawText(FontAsset font, string text, Vector2 position, float pixelSize, Color color, float rotation, float scaleX = 1f, Vector2? pivot = null) => Calls++;
    public void DrawLine(Vector2 from, Vector2 to, float thickness, Color color) => Calls++;
    public void DrawCircle(Vector2 center, float radius, Color color) => Calls++;
    public void PushClip(Rect pixels) => Calls++;
    public void PopClip() => Calls++;
}

/// <summary>Something at the root of the scene that draws its tree (a canvas).</summary>
public interface IDrawRoot
{
    /// <summary>Draw order between roots: lower first.</summary>
    int DrawOrder { get; }
    void Draw(IRenderer renderer);
}

/*
 * Turns each draw call into a DrawCall record, kept in call order, instead of painting. Apart from
 * Clear, the drawing methods stamp their record with the clip on top of the stack at that moment,
 * so PushClip and PopClip must surround the draws they affect. Corners are stored as passed, not
 * cut to the clip. Reset empties both the records and the stack.
 */
using System.Numerics;

namespace Engine;

/// <summary>One call a frame made, as a <see cref="RecordingRenderer"/> kept it.</summary>
public sealed record DrawCall(string Kind, Vector2[] Corners, Color Color, string? Text = null, FontAsset? Font = null, float PixelSize = 0, Texture2D? Texture = null, Rect Source = default, Rect? Clip = null, float Rotation = 0f, float ScaleX = 1f, Vector2? Pivot = null)
{
    /// <summary>The axis-aligned box around the call's corners, in pixels.</summary>
    public Rect Bounds
    {
        get
        {
            // Min and Max throw on an empty sequence, and a clear call has no corners. A text call
            // has one, so its box has zero size.
            if (Corners.Length == 0) return default;
            float x0 = Corners.Min(c => c.X), x1 = Corners.Max(c => c.X), y0 = Corners.Min(c => c.Y), y1 = Corners.Max(c => c.Y);
            return new Rect(x0, y0, x1 - x0, y1 - y0);
        }
    }
}

/// <summary>Keeps every call of a frame with the clip in force, so a test can read what was drawn.</summary>
public sealed class RecordingRenderer : IRenderer
{
    private readonly Stack<Rect> _clips = new();

    public RecordingRenderer(Vector2? size = null) => Size = size ?? new Vector2(1280, 720);

    public Vector2 Size { get; set; }
    public List<DrawCall> Calls { get; } = new();
    public Rect? CurrentClip => _clips.Count > 0 ? _clips.Peek() : null;

    /// <summary>
    /// Filtered afresh on each enumeration, so it follows later draws and Reset.
    /// </summary>
    public IEnumerable<DrawCall> Texts => Calls.Where(c => c.Kind == "text");

    public void Reset() { Calls.Clear(); _clips.Clear(); }

    public void Clear(Color color) => Calls.Add(new DrawCall("clear", Array.Empty<Vector2>(), color));
    /// <summary>
    /// A record cannot hold a span, so the corners are copied and the caller may reuse its buffer.
    /// </summary>
    public void DrawQuad(ReadOnlySpan<Vector2> corners, Color color) => Calls.Add(new DrawCall("quad", corners.ToArray(), color, Clip: CurrentClip));
    public void DrawTexturedQuad(Texture2D texture, Rect source, ReadOnlySpan<Vector2> corners, Color tint)
        => Calls.Add(new DrawCall("texture", corners.ToArray(), tint, Texture: texture, Source: source, Clip: CurrentClip));
    public void DrawText(FontAsset font, string text, Vector2 position, float pixelSize, Color color)
        => Calls.Add(new DrawCall("text", new[] { position }, color, text, font, pixelSize, Clip: CurrentClip));
    public void DrawText(FontAsset font, string text, Vector2 position, float pixelSize, Color color, float rotation, float scaleX = 1f, Vector2? pivot = null)
        => Calls.Add(new DrawCall("text", new[] { position }, color, text, font, pixelSize, Clip: CurrentClip, Rotation: rotation, ScaleX: scaleX, Pivot: pivot));
    public void DrawLine(Vector2 from, Vector2 to, float thickness, Color color) => Calls.Add(new DrawCall("line", new[] { from, to }, color, Clip: CurrentClip));
    /// <summary>
    /// Kept as opposite corners of the enclosing square: centre (10, 10) with radius 4 gives Bounds
    /// (6, 6, 8, 8).
    /// </summary>
    public void DrawCircle(Vector2 center, float radius, Color color)
        => Calls.Add(new DrawCall("circle", new[] { center - new Vector2(radius), center + new Vector2(radius) }, color, Clip: CurrentClip));

    public void PushClip(Rect pixels)
    {
        // Nested clips narrow, as a window backend's scissor stack does.
        if (_clips.Count > 0)
        {
            var c = _clips.Peek();
            float x0 = MathF.Max(c.xMin, pixels.xMin), y0 = MathF.Max(c.yMin, pixels.yMin);
            float x1 = MathF.Min(c.xMax, pixels.xMax), y1 = MathF.Min(c.yMax, pixels.yMax);
            // Clip (0, 0, 100, 100) then (80, 50, 50, 20) leaves (80, 50, 20, 20). Without overlap
            // the difference is negative, and the floor of 0 gives an empty clip.
            pixels = new Rect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
        }
        _clips.Push(pixels);
    }

    public void PopClip() { if (_clips.Count > 0) _clips.Pop(); }
}
